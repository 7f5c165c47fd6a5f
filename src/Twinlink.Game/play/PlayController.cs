using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Shell;
using Twinlink.Game.View;

namespace Twinlink.Game.Play;

/// <summary>What both play controllers share: the board in play, the player's selection and the
/// removal of a pair, the sliding after it, the rockets, and the deal-in. The two modes differ only
/// in the few values and steps they override here.</summary>
public abstract partial class PlayController : Behaviour, IBoardHost
{
    public enum STATE_GAME
    {
        GAME_GETSTART = 0,
        GAME_PLAYING = 1,
        GAME_OVER = 2,
        GAME_MENU = 3,
        GAME_LVUP = 4,
        GAME_QUIT = 5,
        GAME_SHOP = 6,
    }

    public STATE_GAME curentStateGame;

    /// <summary>The board in play: matrices, level record, path finder, generation, scan, reshuffle, hint.</summary>
    public Board.Board board = null!;

    public ItemG? firstItem;
    public ItemG? secoundItem;
    public ItemG? saveFirstItem;
    public ItemG? saveSecondItem;
    public LineRenderer? lineR;
    public int sumItemInMap;

    public SceneObject? itemTemplate;
    public SceneObject? itemTemplateFind;
    public SceneObject? itemTemplateTime;
    public SceneObject? rocketTemplate;
    public ChasingRocket? r;
    public ChasingRocket? r2;

    /// <summary>Completion flags of the move routines of the compaction in progress.</summary>
    public List<bool> cList = new();

    public bool isBonusTime;
    public float bonusTimeAmount;

    public UILabel? txtFindCount;
    public UILabel? txtSecondsLeft;
    private int secondsShown = -1;
    public UIAnimator? findCountAnimator;
    public SpriteRenderer? bgGame;
    public tickbt? tic1;
    public tickbt? tic2;
    public Welcome? welComePanel;
    public SceneObject? panelSetting;
    public SceneObject? panelQuit;
    public SceneObject? panelGameOver;

    // ---- the board's fields, under the names the rest of the game uses ----
    public int SUM_ROW { get => board.SUM_ROW; set => board.SUM_ROW = value; }
    public int SUM_COL { get => board.SUM_COL; set => board.SUM_COL = value; }
    public int SUM_MON_TYPE { get => board.SUM_MON_TYPE; set => board.SUM_MON_TYPE = value; }
    public int SUM_ROCKET_PAIR { get => board.SUM_ROCKET_PAIR; set => board.SUM_ROCKET_PAIR = value; }
    public LevelS currentLv { get => board.currentLv; set => board.currentLv = value; }
    public int[,] matrixItem => board.matrixItem;
    public ITileView?[,] matrixItemObject => board.matrixItemObject;
    public float scaleItemSize { get => board.scaleItemSize; set => board.scaleItemSize = value; }
    public int findCount { get => board.findCount; set => board.findCount = value; }
    public float timeLeft { get => board.timeLeft; set => board.timeLeft = value; }
    public bool isGetTotalResult { get => board.isGetTotalResult; set => board.isGetTotalResult = value; }

    /// <summary>The tile view on a cell, or none.</summary>
    protected ItemG? tileAt(int x, int y) => board.matrixItemObject[x, y] as ItemG;

    // ---- what the modes set apart ----

    /// <summary>Wait between steps of the sliding and move routines and while rockets fly.</summary>
    protected abstract double slideWait { get; }

    /// <summary>Wait after each tile the deal-in places.</summary>
    protected abstract double dealWait { get; }

    /// <summary>Waits of the removal routine: from the break to the destruction, and from there to the slide.</summary>
    protected abstract double breakWait { get; }
    protected abstract double handOverWait { get; }

    /// <summary>What a removed pair earns, before the board slides; <paramref name="t"/> is the pair's code.</summary>
    protected abstract void creditPair(int t);

    /// <summary>The board is empty.</summary>
    public abstract void Win();

    public abstract void saveGame();

    /// <summary>The deal-in's chance to set the board's background.</summary>
    protected virtual void showBackground() { }

    /// <summary>This controller's board, its screen side being the controller itself; it deals
    /// <paramref name="levels"/> when given, else the app's level table.</summary>
    protected Board.Board makeBoard(BoardMode mode, LevelConfig? levels = null) =>
        new(mode, world.random, world.log, this, ItemSpriteSave.Instance?.P ?? TileCodes.P, levels);

    /// <summary>The picture count, and so the rocket's code.</summary>
    protected int P => board.pictureCount;

    /// <summary>The levels the board deals from, and the one in play.</summary>
    protected LevelConfig levels => board.levels;

    protected int nextRandom(int minInclusive, int maxExclusive) => world.random.Range(minInclusive, maxExclusive);

    protected SoundManager? sound => SoundManager.Instance;

    /// <summary>What the run did, for the soak harness.</summary>
    protected GameCounters? counters => world.Service<GameCounters>();

    protected bool isPlaying => curentStateGame == STATE_GAME.GAME_PLAYING;

    // ---- selection and removal ----

    /// <summary>A tapped tile: a first selection, the second of a joinable pair, or a new first selection.</summary>
    public void clickItem(ItemG itemG)
    {
        if (!Alive.Is(firstItem))
        {
            firstItem = itemG;
            sound?.playSellectItem();
            return;
        }
        var first = firstItem!;
        var match = !Alive.Is(secoundItem)
            && !ReferenceEquals(itemG, first)
            && itemG.itemType == first.itemType
            && board.check2Item(new GridIndex(first.locationIndexX, first.locationIndexY), new GridIndex(itemG.locationIndexX, itemG.locationIndexY));
        if (match)
        {
            secoundItem = itemG;
            if (lineR != null)
            {
                var colour = ItemSpriteSave.Instance?.colorOf(itemG.itemType) ?? Rgba.White;
                lineR.startColor = colour;
                lineR.endColor = colour;
            }
            drawLineConnect2Item();
            return;
        }
        sound?.playSellectItem();
        // Why the pair was not taken, shown on top of the selection moving on.
        if (itemG.itemType != first.itemType) first.shake();
        else if (!ReferenceEquals(itemG, first))
        {
            first.flash();
            itemG.flash();
        }
        first.disSellected();
        if (lineR != null) lineR.positionCount = 0;
        firstItem = itemG;
        secoundItem = null;
    }

    /// <summary>Takes the matched pair off the board at once and starts its removal.</summary>
    public void drawLineConnect2Item()
    {
        var a = firstItem!;
        var b = secoundItem!;
        takeOffBoard(a, b);
        saveFirstItem = a;
        saveSecondItem = b;
        firstItem = null;
        secoundItem = null;
        StartRoutine(destroy2Item());
    }

    /// <summary>A pair leaves the board at once: unselected, presses off, the pair sound, and off the board for good.</summary>
    protected void takeOffBoard(ItemG a, ItemG b)
    {
        releaseViews(a, b);
        takePairOffBoard(a.locationIndexX, a.locationIndexY, b.locationIndexX, b.locationIndexY, a.itemType);
    }

    /// <summary>The pair's views stop taking part: unselected, presses off, the pair sound.</summary>
    protected void releaseViews(ItemG a, ItemG b)
    {
        a.disSellected();
        b.disSellected();
        SwitchOffCollider(a);
        SwitchOffCollider(b);
        sound?.playGetScore();
    }

    /// <summary>The pair's part on the board, all in this step: cells empty, two tiles fewer, the pair
    /// credited and the lanes closed. Only the views follow later, so a save taken while they still
    /// break or glide stores the board and counters as they will stand.</summary>
    protected void takePairOffBoard(int i1, int j1, int i2, int j2, int code)
    {
        matrixItem[i1, j1] = -1;
        matrixItem[i2, j2] = -1;
        sumItemInMap -= 2;
        if (counters is { } c) c.pairs++;
        creditPair(code);
        pendingMoves = Compaction.Plan(matrixItem, SUM_ROW, SUM_COL, (int)currentLv.direction, i1, j1, i2, j2);
        Compaction.Apply(matrixItem, pendingMoves);
    }

    /// <summary>The tile moves the board already took for the pair being removed; its slide moves the views.</summary>
    private List<TileMove> pendingMoves = new();

    protected static void SwitchOffCollider(ItemG tile)
    {
        var collider = tile.sceneObject.GetComponent<BoxCollider2D>();
        if (collider != null) collider.enabled = false;
    }

    /// <summary>The removal routine: break, wait, destroy, wait, slide.</summary>
    public IEnumerator destroy2Item()
    {
        var a = saveFirstItem!;
        var b = saveSecondItem!;
        // The views go before the slide reads them; their cells and code are kept here.
        var (ax, ay, bx, by, code) = (a.locationIndexX, a.locationIndexY, b.locationIndexX, b.locationIndexY, a.itemType);
        var effect = nextRandom(0, 3);
        a.startEffect(effect);
        b.startEffect(effect);
        curentStateGame = STATE_GAME.GAME_GETSTART;
        yield return Wait.Seconds(breakWait);
        world.DestroyNow(a.sceneObject);
        world.DestroyNow(b.sceneObject);
        if (lineR != null) lineR.positionCount = 0;
        yield return Wait.Seconds(handOverWait);
        updateMatrixWithCurrentDirection(ax, ay, bx, by, code == P);
        saveFirstItem = null;
        saveSecondItem = null;
    }

    /// <summary>After every completed removal: the level is won, the board is stuck, or play goes on.</summary>
    public void checkLastState()
    {
        if (sumItemInMap <= 0)
        {
            Win();
            return;
        }
        reshuffleIfStuck();
    }

    /// <summary>A board with tiles but no joinable pair is reshuffled and dealt again; true when it was.</summary>
    protected bool reshuffleIfStuck()
    {
        if (board.getTotalResults()) return false;
        if (counters is { } c) c.reshuffles++;
        board.reGenerateMapWithValidSolution();
        return true;
    }

    /// <summary>The hint button.</summary>
    public void clipSuggest() { board.clipSuggest(); }

    // ---- the board's screen side ----

    public virtual bool isGamePlaying() => isPlaying;

    public void clearSelection()
    {
        firstItem = null;
        secoundItem = null;
    }

    /// <summary>Every tile view on the screen goes, at once.</summary>
    public void destroyAllTileViews()
    {
        foreach (var tile in world.FindAll<ItemG>()) world.DestroyNow(tile.sceneObject);
    }

    public void startInitItemToMap() { StartRoutine(initItemToMap()); }

    public abstract void updateSlider();

    /// <summary>The seconds left beside the bar, as whole seconds rounded up so 0 means gone; the
    /// text is only touched when the figure changes.</summary>
    protected void showSecondsLeft(float seconds)
    {
        var whole = (int)MathF.Ceiling(MathF.Max(0, seconds));
        if (whole == secondsShown || txtSecondsLeft == null) return;
        secondsShown = whole;
        txtSecondsLeft.text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public virtual void setLabel(BoardLabel label, string text)
    {
        if (label == BoardLabel.txtFindCount && txtFindCount != null) txtFindCount.text = text;
    }

    public void playClickSound() { sound?.playClickSound(); }

    public void playWrong() { sound?.playWrong(); }

    /// <summary>A new board for the current level, dealt in.</summary>
    public void startInitMap()
    {
        beforeNewBoard();
        board.startInitMap();
    }

    /// <summary>A mode's chance to act before a new board is generated.</summary>
    protected virtual void beforeNewBoard() { }

    public void getCurrentLevelInfor() { board.getCurrentLevelInfor(); }

    public int[] To1DArray(int[,] input) => board.To1DArray(input);

    public void TO2DArray(int[] input) { board.TO2DArray(input); }

    public Vector2 getLocationByIndex(int x, int y) => board.getLocationByIndex(x, y);
}
