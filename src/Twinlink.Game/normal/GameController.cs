using System.Collections;
using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Services;
using Twinlink.Game.Shell;
using Twinlink.Game.View;

namespace Twinlink.Game.Normal;

/// <summary>The normal play screen's controller: the level in play, its clock, lives, hints, score
/// and stars, the panels, and the save points.</summary>
public partial class GameController : PlayController
{
    public static GameController? Instance;

    public static readonly string KEY_LV = "LVEV_NE12112MM";
    public static readonly string KEY_ROW_ARRAY = "ROWARR12212MM";
    public static readonly string KEY_FIND_COUNT = "FIND1212MM";
    public static readonly string KEY_TIME = "TIME2112MM";
    public static readonly string KEY_LIFE = "LIFE";
    public static readonly string KEY_SCORE = "scoreSV";
    public static readonly string KEY_TOTAL_STAR = "TOTALSTAR";

    /// <summary>The keys this controller's game is stored under; another mode on the same rules keeps its own.</summary>
    protected virtual NormalKeys keys => NormalKeys.Normal;

    /// <summary>Lives, with their retry and rewarded video, are part of this game.</summary>
    protected virtual bool usesLives => true;

    /// <summary>The levels this controller deals; none deals the app's level table.</summary>
    protected virtual LevelConfig? ownLevels => null;

    public Sprite[] spriteSliderList = Array.Empty<Sprite>();
    public int currentSliderIndex = -1;
    public UISlider? sliderGame;
    public UIAnimator? sliderAnimator;
    public int lifeCount = 2;
    public SceneObject? panelLevelUp;
    public GameOverPn? levelUpView;
    public SceneObject? bgGameOver;
    public SceneObject? bgWatchVideo;

    /// <summary>On the time-up panel without lives: a life for stars, shown when the balance pays for one.</summary>
    public SceneObject? buyLifeFromGameOver;

    /// <summary>The question START OVER asks when it would wipe a score or stars, and its words.</summary>
    public SceneObject? panelStartOver;
    public UILabel? txtStartOver;
    public SceneObject? panelShop;
    public ShopManager? shop;
    public UILabel? txtLevel;
    public UILabel? txtLevelWel;
    public UILabel? txtLVGAmeOVer;
    public UILabel? textLifeTopBar;
    public UILabel? textLifeGameOVer;
    public UILabel? txtScore;
    public UILabel? txtScoreGO;
    public IRewardedVideo? rewardedAd;
    public int score;
    public int totalStar;
    public Sprite? onStar;
    public Sprite? offStar;

    /// <summary>Where the shop was opened from, so closing it goes back there.</summary>
    private bool shopFromLevelUp;

    /// <summary>Base size of the slider before the screen-shape scale is applied.</summary>
    public Vector2 sliderBaseScale = Vector2.One;

    protected override double slideWait => 0.005;
    protected override double dealWait => 0.02;
    protected override double breakWait => 0.2;
    protected override double handOverWait => 0.1;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref Instance, this)) return;
        board = makeBoard(BoardMode.Normal, ownLevels);
        if (sliderGame != null)
        {
            // The rule fits the bar to portrait screens; a desktop window may be wider than tall,
            // where the same rule would spread the bar over the whole top bar, so the screen
            // shape it takes is at most the portrait 9:16.
            var s = MathF.Min(world.display.aspect, 9f / 16f) * 0.57f / 1.66f;
            sliderGame.sceneObject.localScale = new Vector3(s * sliderBaseScale.X, s * sliderBaseScale.Y, 1);
        }
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref Instance, this);
        letScreenSleep();
    }

    protected override void OnFirstRun()
    {
        sound?.playBackgound();
        openPlay();
        var prefs = world.prefs;
        var log = world.log;
        lifeCount = prefs.GetInt(keys.life, 2, 0, StoredLimits.MaxCount, log);
        findCount = prefs.GetInt(keys.findCount, 5, 0, StoredLimits.MaxCount, log);
        setTextLife();

        var stored = prefs.GetInt(keys.level, 0, 0, StoredLimits.MaxLevel, log);
        levels.currentLevel = stored >= 1 ? stored : 1;
        // Every counter is read before a deal-in can end and save over it.
        score = prefs.GetInt(keys.score, 30 * (levels.currentLevel - 1), 0, int.MaxValue, log);
        totalStar = prefs.GetInt(keys.totalStar, levels.currentLevel - 1, 0, StoredLimits.MaxCount, log);
        setTxtScore();
        loaded = true;
        if (stored < 1) startInitMap();
        else
        {
            // A board stored without a usable time gets the level's full time.
            var row = levels.levelRow(stored);
            dealStoredOrNew(keys.rowArray, keys.time, row.time, StoredLimits.MaxLevelSeconds(row));
        }
        postScore(score);
        if (!usesLives) return;
        world.Service<IRewardedVideoService>()?.Initialize();
        reloadRewardAds();
    }

    protected override void OnFrame()
    {
        if (curentStateGame == STATE_GAME.GAME_PLAYING) excuseGamePlay();
        if (world.input.backPressed) backKey();
        watchKey();
        askScreenAwake();
    }

    protected override bool endPanelOpen => base.endPanelOpen || (curentStateGame == STATE_GAME.GAME_LVUP && panelLevelUp is { activeSelf: true });

    protected override bool closeOwnPanel()
    {
        if (panelShop is not { activeSelf: true }) return false;
        tapXShop();
        return true;
    }

    // ---- the board's screen side ----

    public override void setLabel(BoardLabel label, string text)
    {
        var target = label switch
        {
            BoardLabel.txtLevel => txtLevel,
            BoardLabel.txtLevelWel => txtLevelWel,
            BoardLabel.txtLVGAmeOVer => txtLVGAmeOVer,
            _ => txtFindCount,
        };
        if (target != null) target.text = text;
    }

    protected override void creditPair(int t)
    {
        score = StoredLimits.Add(score, 1);
        setTxtScore();
        if (creditBonusPair(t)) sliderAnimator?.SetTrigger("BONUSTIME");
    }

    protected override void showBackground()
    {
        var art = ItemSpriteSave.Instance;
        if (bgGame != null && art != null && art.spriteBG.Length > 0)
            bgGame.sprite = art.spriteBG[Math.Clamp(currentLv.indexBG, 0, art.spriteBG.Length - 1)];
    }

    // ---- level end, game over, retry ----

    public override void Win()
    {
        postScore(score);
        curentStateGame = STATE_GAME.GAME_LVUP;
        levelEndCounted = false;
        // The reward is the player's from now: stored before the panel even shows it.
        saveGame();
        if (counters is { } c)
        {
            c.levels++;
            if (world.Service<BootOptions>() is { levels: > 0 } limits && c.levels >= limits.levels) c.finished = true;
        }
        StartRoutine(showLevelUp());
    }

    public IEnumerator showLevelUp()
    {
        yield return Wait.Seconds(0.5);
        sound?.playWin();
        sound?.stopBackgound();
        panelLevelUp?.SetActive(true);
        var (remain, percent) = levelEndTime;
        levelUpView?.resetView(score, remain, percent, totalStar);
    }

    /// <summary>The whole seconds left on a cleared board and their share of the level's time.</summary>
    private (int remain, float percent) levelEndTime => ((int)MathF.Truncate(timeLeft), MathF.Min(timeLeft / currentLv.time, 1f));

    /// <summary>Set once the level-end panel has handed the cleared level's reward back.</summary>
    private bool levelEndCounted;

    /// <summary>Score and stars as the level-end panel leaves them, before it has counted them up too.</summary>
    protected (int score, int stars) levelEndResult
    {
        get
        {
            if (levelEndCounted) return (score, totalStar);
            var (remain, percent) = levelEndTime;
            return (score + remain, totalStar + GameOverPn.starsFor(percent));
        }
    }

    public override void gameOver()
    {
        postScore(score);
        showTimeUp();
        saveGame();
        var withLife = lifeCount >= 1;
        bgGameOver?.SetActive(withLife);
        bgWatchVideo?.SetActive(!withLife);
        panelStartOver?.SetActive(false);
        buyLifeFromGameOver?.SetActive(!withLife && shop != null && totalStar >= shop.costLife);
    }

    /// <summary>Out of lives with stars enough: one life at the shop's price, and the retry comes back.</summary>
    public void tapBuyLife()
    {
        if (curentStateGame != STATE_GAME.GAME_OVER || lifeCount > 0 || shop == null) return;
        if (totalStar < shop.costLife)
        {
            sound?.playWrong();
            return;
        }
        sound?.playBuy();
        updateFromShop(totalStar - shop.costLife, 1, 0);
        bgGameOver?.SetActive(true);
        bgWatchVideo?.SetActive(false);
    }

    /// <summary>START OVER: asks first when it would wipe a score or stars.</summary>
    public void tapStartOver()
    {
        if (curentStateGame != STATE_GAME.GAME_OVER) return;
        if (score <= 0 && totalStar <= 0)
        {
            tapVideo_Cancel();
            return;
        }
        sound?.playClickSound();
        if (txtStartOver != null)
            txtStartOver.text = FormattableString.Invariant($"Your score of {score} and {totalStar} stars go.");
        bgWatchVideo?.SetActive(false);
        panelStartOver?.SetActive(true);
    }

    public void tapStartOver_Back()
    {
        sound?.playClickSound();
        panelStartOver?.SetActive(false);
        bgWatchVideo?.SetActive(true);
    }

    public void tapStartOver_Ok()
    {
        panelStartOver?.SetActive(false);
        tapVideo_Cancel();
    }

    public void clickReset()
    {
        stopBonusTime();
        if (lifeCount <= 0) return;
        closeTimeUp();
        lifeCount -= 1;
        if (counters is { } c) c.retries++;
        setTextLife();
        startInitMap();
    }

    public virtual void clickLvUp()
    {
        panelLevelUp?.SetActive(false);
        dealNextBoard();
    }

    // ---- quit, settings, rate, home ----

    protected override void playMusic() { sound?.playBackgound(); }

    protected override void releaseInstance() { Instance = null; }

    // ---- leaderboard and rewarded video ----

    public virtual void postScore(int scoreT) { reportResult(scoreT, LeaderboardIds.leaderboard_normal_mode); }

    public void tapLd() => openLeaderboard(() => postScore(score));

    public void reloadRewardAds()
    {
        var service = world.Service<IRewardedVideoService>();
        if (service == null) return;
        rewardedAd = service.Create(AdConfig.rewardedAdUnitId);
        rewardedAd.onUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.onAdClosed += HandleRewardedAdClosed;
        rewardedAd.Load();
    }

    public void tapVideoWatch()
    {
        sound?.playClickSound();
        UserChoseToWatchAd();
    }

    public void UserChoseToWatchAd()
    {
        if (rewardedAd == null) return;
        if (rewardedAd.IsLoaded()) rewardedAd.Show();
        else rewardedAd.Load();
    }

    public void HandleUserEarnedReward()
    {
        bgGameOver?.SetActive(true);
        bgWatchVideo?.SetActive(false);
        panelStartOver?.SetActive(false);
        lifeCount = 1;
        if (counters is { } c) c.videoLives++;
        sound?.playClickSound();
        setTextLife();
        // The life is the player's now, whether or not the app lives to the retry.
        saveGame();
        reloadRewardAds();
    }

    public void HandleRewardedAdClosed() { reloadRewardAds(); }

    public void tapVideo_Cancel()
    {
        sound?.playClickSound();
        if (counters is { } c) c.startOvers++;
        resetGameData();
    }
}
