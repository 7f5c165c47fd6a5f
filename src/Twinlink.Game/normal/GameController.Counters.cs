using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Normal;

/// <summary>The clock, the counters and their texts, the shop's side, and the save points.</summary>
public partial class GameController
{
    private static string text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void updateSlider()
    {
        var value = MathF.Min(timeLeft / currentLv.time, 1f);
        if (sliderGame != null) sliderGame.value = value;
        showSecondsLeft(timeLeft);
        var band = value > 0.7f ? 2 : value > 0.3f ? 1 : 0;
        if (band == currentSliderIndex) return;
        currentSliderIndex = band;
        if (sliderGame != null && band < spriteSliderList.Length) sliderGame.fillSprite = spriteSliderList[band];
    }

    public void setTextLife()
    {
        if (textLifeTopBar != null) textLifeTopBar.text = text(lifeCount);
        if (textLifeGameOVer != null) textLifeGameOVer.text = text(lifeCount);
    }

    public void setTxtScore()
    {
        if (txtScore != null) txtScore.text = "SCORE: " + text(score);
        if (txtScoreGO != null) txtScoreGO.text = text(score);
    }

    /// <summary>The level-end panel hands back the counted-up score and the star balance.</summary>
    public void updateSCore(int sc, int ttSt)
    {
        score = sc;
        setTxtScore();
        totalStar = ttSt;
        levelEndCounted = true;
    }

    // ---- shop ----

    public void tapShop()
    {
        if (!isPlaying) return;
        openShop(fromLevelUp: false);
    }

    public void tapShopFromLVUp() { openShop(fromLevelUp: true); }

    private void openShop(bool fromLevelUp)
    {
        sound?.playClickSound();
        shopFromLevelUp = fromLevelUp;
        curentStateGame = STATE_GAME.GAME_SHOP;
        panelShop?.SetActive(true);
        shop?.resetView(totalStar);
    }

    /// <summary>Closes the shop: back to play, or back to the level-end panel it was opened from,
    /// where the clock of the cleared board must not run.</summary>
    public void tapXShop()
    {
        sound?.playClickSound();
        curentStateGame = shopFromLevelUp && panelLevelUp is { activeSelf: true } ? STATE_GAME.GAME_LVUP : STATE_GAME.GAME_PLAYING;
        shopFromLevelUp = false;
        panelShop?.SetActive(false);
    }

    public void updateFromShop(int totStar, int life, int find)
    {
        totalStar = totStar;
        findCount = StoredLimits.Add(findCount, find, StoredLimits.MaxCount);
        lifeCount = StoredLimits.Add(lifeCount, life, StoredLimits.MaxCount);
        if (txtFindCount != null) txtFindCount.text = text(findCount);
        setTextLife();
        if (panelLevelUp is { activeSelf: true }) levelUpView?.showStarTotal(totalStar);
        saveGame();
    }

    // ---- saved game ----

    public override void saveGame()
    {
        var prefs = world.prefs;
        // A cleared board is stored as the level-end result: the next level, with the reward.
        var (storedScore, storedStars) = boardCleared ? levelEndResult : (score, totalStar);
        storeBoard(keys.rowArray, keys.level, keys.findCount, keys.time);
        prefs.SetInt(keys.life, lifeCount);
        prefs.SetInt(keys.score, storedScore);
        prefs.SetInt(keys.totalStar, storedStars);
        storeOwn(prefs);
        prefs.Save();
    }

    /// <summary>What a mode on these rules stores besides the normal game, before the store is flushed.</summary>
    protected virtual void storeOwn(IPreferenceStore prefs) { }

    /// <summary>Forgets the saved game and starts over at level 1.</summary>
    public void resetGameData()
    {
        closeTimeUp();
        var prefs = world.prefs;
        keys.deleteFrom(prefs);
        prefs.Save();
        board.levels.currentLevel = 1;
        findCount = 5;
        startInitMap();
        lifeCount = 2;
        score = 0;
        totalStar = 0;
        setTxtScore();
        setTextLife();
        postScore(0);
    }
}
