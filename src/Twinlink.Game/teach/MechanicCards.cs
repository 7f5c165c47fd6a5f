using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Play;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;
using Twinlink.Game.Survival;

namespace Twinlink.Game.Teach;

/// <summary>A mechanic's card: its name, a picture (the sliding one moves), two lines of words.</summary>
public sealed class MechanicPage
{
    public UILabel title = null!;
    public UIImage picture = null!;
    public UILabel line1 = null!;
    public UILabel line2 = null!;
    public SceneObject[] nodes = Array.Empty<SceneObject>();

    public static MechanicPage Build(SceneObject card, GameAssets assets)
    {
        var page = new MechanicPage
        {
            title = UiKit.CardLabel(card, "mechanicTitle", "", 34, UiKit.Top, new Vector2(0, 130), new Vector2(420, 44), PlayScreenKit.Accent),
            line1 = UiKit.CardLabel(card, "mechanicLine1", "", 24, UiKit.Top, new Vector2(0, 340), new Vector2(430, 32)),
            line2 = UiKit.CardLabel(card, "mechanicLine2", "", 24, UiKit.Top, new Vector2(0, 374), new Vector2(430, 32)),
        };
        var picture = UiKit.Node("mechanicPicture", card, UiKit.Top, new Vector2(0, 240), new Vector2(130, 130));
        page.picture = UiKit.Image(picture, null, blocks: false);
        page.nodes = new[] { page.title.sceneObject, picture, page.line1.sceneObject, page.line2.sceneObject };
        return page;
    }

    public void Show(Mechanics.Card card, GameAssets assets)
    {
        title.text = card.title;
        line1.text = card.line1;
        line2.text = card.line2;
        picture.sprite = card.picture(assets);
    }

    /// <summary>The sliding card's tile glides to one side and back, as a board's tiles do.</summary>
    public void Animate(Mechanic shown, double t)
    {
        var rect = picture.sceneObject.GetComponent<UIRect>();
        if (rect == null) return;
        var dx = shown == Mechanic.Sliding && !PlayerAids.Of(picture.sceneObject.world).reducedMotion ? MathF.Sin((float)t * 3f) * 60f : 0f;
        rect.offset = new Vector2(dx, 240);
    }
}

/// <summary>Shows each mechanic's card once, the first time the player meets it: a sliding board,
/// a bonus hint or time tile, rockets on a dealt board; the stars and the shop at the first level
/// cleared; the survival pool at the first survival board. Play holds while a card is up; GOT IT
/// gives it back and remembers the card. Not in a demo or a run without a window.</summary>
public sealed class MechanicCards : Behaviour
{
    public SceneObject? panel;
    public MechanicPage? page;

    private PlayController? controller;
    private readonly Queue<Mechanic> pending = new();
    private Mechanic showing;
    private bool held;
    private double shownFor;

    /// <summary>The card on screen; none when no card is up.</summary>
    public Mechanic shown => showing;

    public static (SceneObject panel, MechanicPage page) BuildPanel(SceneObject root, GameAssets assets, Action onGotIt)
    {
        var (panel, card) = UiKit.Panel(root, "panelMechanic", assets.panelCard, new Vector2(460, 540), new Rgba(0, 0, 0, 0.5f));
        UiKit.CardLabel(card, "title", "NEW HERE", 44, UiKit.Top, new Vector2(0, 60), new Vector2(420, 60));
        var page = MechanicPage.Build(card, assets);
        UiKit.Button(card, "gotIt", assets.buttonPlay, "GOT IT", onGotIt, UiKit.Bottom, new Vector2(0, -70), new Vector2(240, 84), 32);
        return (panel, page);
    }

    protected override void OnFirstRun()
    {
        controller = sceneObject.GetComponent<PlayController>();
        if (controller == null || world.Service<BootOptions>() is { teaches: false }) return;
        controller.onDealt += dealt;
        // A deal with no waits may have ended before this first ran.
        if (controller.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING && controller.SUM_COL > 0) dealt();
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.onDealt -= dealt;
    }

    private void dealt()
    {
        var c = controller!;
        var p = c.board.pictureCount;
        var met = Mechanic.None;
        if (c is GameControllerSurvival) met |= Mechanic.SurvivalPool;
        if (c.currentLv.direction != DIRECTION_GP.DIRECT_NONE) met |= Mechanic.Sliding;
        for (var i = 1; i <= c.SUM_ROW; i++)
            for (var j = 1; j <= c.SUM_COL; j++)
            {
                var v = c.matrixItem[i, j];
                if (v == TileCodes.bonusFind(p)) met |= Mechanic.BonusHint;
                else if (v == TileCodes.bonusTime(p)) met |= Mechanic.BonusTime;
                else if (v == TileCodes.rocket(p)) met |= Mechanic.Rockets;
            }
        meet(met);
    }

    /// <summary>Queues the cards of what the player meets now and has not been shown yet.</summary>
    public void meet(Mechanic met)
    {
        var seen = Mechanics.taught(world.prefs);
        foreach (var card in Mechanics.Cards)
            if ((met & card.mechanic) != 0 && (seen & card.mechanic) == 0 && !pending.Contains(card.mechanic) && showing != card.mechanic)
                pending.Enqueue(card.mechanic);
    }

    protected override void OnFrame()
    {
        var c = controller;
        if (c == null || !Alive.Is(c)) return;
        if (showing != Mechanic.None)
        {
            shownFor += world.clock.deltaTime;
            page?.Animate(showing, shownFor);
            return;
        }
        // The first level cleared: the stars lit and counted, the shop one tap away.
        if (c is GameController { levelUpView.isFinished: true } && c.curentStateGame == PlayController.STATE_GAME.GAME_LVUP
            && world.Service<BootOptions>() is not { teaches: false })
            meet(Mechanic.StarsAndShop);
        if (pending.Count == 0) return;
        var lesson = sceneObject.GetComponent<HowToPlay>();
        if (lesson is { running: true }) return;
        var playing = c.curentStateGame == PlayController.STATE_GAME.GAME_PLAYING;
        if (!playing && c.curentStateGame != PlayController.STATE_GAME.GAME_LVUP) return;
        show(pending.Dequeue(), hold: playing);
    }

    private void show(Mechanic m, bool hold)
    {
        showing = m;
        shownFor = 0;
        held = hold;
        if (hold) controller!.curentStateGame = PlayController.STATE_GAME.GAME_GETSTART;
        page?.Show(Mechanics.Of(m), world.Service<GameAssets>()!);
        page?.Animate(m, 0);
        panel?.SetActive(true);
    }

    /// <summary>GOT IT: the card is remembered; the next one, or play again.</summary>
    public void tapGotIt()
    {
        if (showing == Mechanic.None) return;
        controller?.playClickSound();
        Mechanics.markTaught(world.prefs, showing);
        showing = Mechanic.None;
        panel?.SetActive(false);
        if (pending.Count > 0 && controller != null)
        {
            var keepHeld = held;
            show(pending.Dequeue(), hold: false);
            held = keepHeld;
            return;
        }
        if (held && controller != null) controller.curentStateGame = PlayController.STATE_GAME.GAME_PLAYING;
        held = false;
    }
}
