using System.Collections;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.View;

namespace Twinlink.Game.Teach;

/// <summary>
/// Teaches the rule: on the first normal level of a player's first game, and whenever asked from
/// the settings. The rule card comes first; then one joinable pair is selected, its line drawn
/// slowly, and the pair taken through the controller's own removal, so the clock (which runs only
/// while playing) starts once that removal has ended. Time comes only from the world's clock.
/// </summary>
public sealed class HowToPlay : Behaviour
{
    /// <summary>0 (or missing): the first game still teaches; 1: it has been taught.</summary>
    public static readonly string KEY_TEACH = "teachp";

    /// <summary>How long the shown line takes to draw, and the pauses around it.</summary>
    public const double lineSeconds = 1.6;
    private const double selectWait = 0.5;

    public SceneObject? panel;
    public UILabel? caption;

    /// <summary>From the rule card until the shown pair's removal has handed play back.</summary>
    public bool running { get; private set; }

    /// <summary>The rule card is up, waiting for SHOW ME or SKIP.</summary>
    public bool cardShown => running && !pairShown;

    private PlayController? controller;
    private bool pairShown;

    protected override void OnFirstRun()
    {
        controller = sceneObject.GetComponent<PlayController>();
        if (controller is GameController && firstGame()) controller.onDealt += dealtFirstBoard;
    }

    private bool firstGame()
    {
        if (world.Service<BootOptions>() is { teaches: false }) return false;
        return world.prefs.GetInt(KEY_TEACH, 0) == 0 && controller!.board.levels.currentLevel == 1;
    }

    private void dealtFirstBoard()
    {
        controller!.onDealt -= dealtFirstBoard;
        begin();
    }

    /// <summary>Shows the rule card; play holds (no clock, no taps) until the card is closed. Asked
    /// for from the settings, it closes with CLOSE, as a card looked up does.</summary>
    public void begin(bool fromSettings = false)
    {
        if (cardShown || controller == null) return;
        running = true;
        pairShown = false;
        shownPair = null;
        controller.curentStateGame = PlayController.STATE_GAME.GAME_GETSTART;
        if (panel?.Find("card")?.Find("skipHowTo")?.Find("caption")?.GetComponent<UILabel>() is { } skip)
            skip.text = fromSettings ? "CLOSE" : "SKIP";
        panel?.SetActive(true);
    }

    public void tapShowMe()
    {
        if (!running || pairShown) return;
        pairShown = true;
        controller?.playClickSound();
        panel?.SetActive(false);
        StartRoutine(playPair());
    }

    public void tapSkip()
    {
        if (!running || pairShown) return;
        controller?.playClickSound();
        panel?.SetActive(false);
        markTaught();
        running = false;
        controller!.curentStateGame = PlayController.STATE_GAME.GAME_PLAYING;
    }

    private (ItemG a, ItemG b)? shownPair;

    protected override void OnFrame()
    {
        // The lesson is over once the player has taken the pair shown (or it went another way).
        if (running && pairShown && shownPair is var (a, b) && (!Alive.Is(a) || !Alive.Is(b) || a.isSellected || b.isSellected))
        {
            running = false;
            shownPair = null;
            caption?.sceneObject.SetActive(false);
            if (caption != null) caption.text = WatchCaption;
        }
    }

    public const string WatchCaption = "Watch: these two can be joined";

    private IEnumerator playPair()
    {
        var c = controller!;
        var board = c.board;
        if (board.firstJoinablePair() is not (var ga, var gb)
            || board.matrixItemObject[ga.x, ga.y] is not ItemG a || board.matrixItemObject[gb.x, gb.y] is not ItemG b)
        {
            markTaught();
            running = false;
            c.curentStateGame = PlayController.STATE_GAME.GAME_PLAYING;
            yield break;
        }
        caption?.sceneObject.SetActive(true);
        if (Alive.Is(c.firstItem)) c.firstItem!.disSellected();
        c.clearSelection();
        select(a);
        yield return Wait.Seconds(selectWait);
        select(b);

        // The path finder lays the whole line; it is then shown growing along its length.
        var line = c.lineR;
        board.isGetTotalResult = false;
        board.check2Item(ga, gb);
        var path = new List<Vector3>();
        if (line != null)
        {
            for (int i = 0; i < line.positionCount; i++) path.Add(line.GetPosition(i));
            var colour = ItemSpriteSave.Instance?.colorOf(a.itemType) ?? Rgba.White;
            line.startColor = colour;
            line.endColor = colour;
            for (var t = 0.0; t < lineSeconds; t += world.clock.deltaTime)
            {
                line.SetPositions(partOf(path, (float)(t / lineSeconds)));
                yield return null;
            }
            line.SetPositions(path);
        }
        yield return Wait.Seconds(selectWait);

        // The pair is shown, not taken: it blinks as a hint does until the player takes it.
        markTaught();
        if (line != null) line.positionCount = 0;
        a.disSellected();
        b.disSellected();
        a.setSuggested(true);
        b.setSuggested(true);
        c.curentStateGame = PlayController.STATE_GAME.GAME_PLAYING;
        if (caption != null) caption.text = "Now you: tap these two";
        shownPair = (a, b);
    }

    private static void select(ItemG tile)
    {
        tile.isSellected = true;
        tile.sellectedBG?.SetActive(true);
    }

    /// <summary>The first <paramref name="f"/> of a polyline, by length.</summary>
    internal static List<Vector3> partOf(IReadOnlyList<Vector3> path, float f)
    {
        var part = new List<Vector3>();
        if (path.Count == 0) return part;
        float total = 0;
        for (int i = 1; i < path.Count; i++) total += Vector3.Distance(path[i - 1], path[i]);
        var left = total * Math.Clamp(f, 0, 1);
        part.Add(path[0]);
        for (int i = 1; i < path.Count; i++)
        {
            var step = Vector3.Distance(path[i - 1], path[i]);
            if (step >= left)
            {
                part.Add(step > 0 ? Vector3.Lerp(path[i - 1], path[i], left / step) : path[i]);
                break;
            }
            left -= step;
            part.Add(path[i]);
        }
        return part;
    }

    private void markTaught()
    {
        world.prefs.SetInt(KEY_TEACH, 1);
        world.prefs.Save();
    }
}
