/*
 * Builds the HOW TO PLAY card in two forms on one shared layout, made by Card. Build adds SHOW ME,
 * SKIP and a caption for the lesson on the board; Reference adds CLOSE, NEXT and a HowToPlayPages
 * component that turns the pages. The rule's nodes and the mechanic's nodes lie on the same card,
 * and HowToPlayPages.draw keeps one set active at a time, chosen by current.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Teach;

/// <summary>The card that tells the rule in a few words and a picture, and the caption shown over
/// the board while a pair is played for the player.</summary>
public static class HowToPlayPanel
{
    public static readonly Vector2 CardSize = new(460, 600);

    public static (SceneObject panel, UILabel caption) Build(SceneObject root, GameAssets assets, Action onShow, Action onSkip)
    {
        var (panel, card) = Card(root, assets);
        UiKit.Button(card, "showMe", assets.buttonPlay, "SHOW ME", onShow, UiKit.Bottom, new Vector2(80, -70), new Vector2(220, 84), 32);
        // HowToPlay.begin reaches this button's text through the node names card, skipHowTo and
        // caption to switch it between SKIP and CLOSE, so the name must not change alone.
        UiKit.Button(card, "skipHowTo", assets.buttonNeutral, "SKIP", onSkip, UiKit.Bottom, new Vector2(-125, -70), new Vector2(150, 84), 30);

        // The caption hangs on root, not on the card, so it can show once the card is closed;
        // HowToPlay turns it on and off.
        var caption = UiKit.Label(root, "howToCaption", HowToPlay.WatchCaption, 30, UiKit.Top, new Vector2(0, 170), new Vector2(500, 44), Rgba.FromHex(0xFFF3C4));
        caption.sceneObject.SetActive(false);
        return (panel, caption);
    }

    /// <summary>The rule card to read, away from a board, and after it every mechanic's card, one a
    /// page (NEXT goes round them); it closes with CLOSE.</summary>
    public static SceneObject Reference(SceneObject root, GameAssets assets, Action onClose)
    {
        var (panel, card) = Card(root, assets);
        var page = MechanicPage.Build(card, assets);
        // OfType drops a name that Find misses without an error, and that node would then stay
        // visible on the mechanic pages.
        var pages = panel.AddComponent(new HowToPlayPages
        {
            page = page,
            rule = new[] { card.Find("rulePicture"), card.Find("rule1"), card.Find("rule2"), card.Find("rule3") }.OfType<SceneObject>().ToArray(),
        });
        pages.count = UiKit.CardLabel(card, "pageCount", "", 22, UiKit.Bottom, new Vector2(0, -140), new Vector2(300, 30));
        foreach (var n in page.nodes) n.SetActive(false);
        UiKit.Button(card, "closeHowTo", assets.buttonNeutral, "CLOSE", onClose, UiKit.Bottom, new Vector2(-110, -70), new Vector2(190, 84), 30);
        UiKit.Button(card, "nextHowTo", assets.buttonPlay, "NEXT", pages.next, UiKit.Bottom, new Vector2(105, -70), new Vector2(190, 84), 30);
        return panel;
    }

    private static (SceneObject panel, SceneObject card) Card(SceneObject root, GameAssets assets)
    {
        var (panel, card) = UiKit.Panel(root, "panelHowToPlay", assets.panelCard, CardSize, new Rgba(0, 0, 0, 0.5f));
        UiKit.CardLabel(card, "title", "HOW TO PLAY", 44, UiKit.Top, new Vector2(0, 60), new Vector2(420, 60));
        var picture = UiKit.Node("rulePicture", card, UiKit.Top, new Vector2(0, 200), new Vector2(360, 200));
        UiKit.Image(picture, assets.rulePicture, blocks: false);
        UiKit.CardLabel(card, "rule1", "Tap two same pictures.", 28, UiKit.Top, new Vector2(0, 325), new Vector2(420, 36));
        UiKit.CardLabel(card, "rule2", "A line with at most two turns,", 24, UiKit.Top, new Vector2(0, 370), new Vector2(420, 32));
        UiKit.CardLabel(card, "rule3", "over empty cells, must join them.", 24, UiKit.Top, new Vector2(0, 402), new Vector2(420, 32));
        return (panel, card);
    }
}

/// <summary>The pages of HOW TO PLAY on the menu: the pair rule, then each mechanic's card.</summary>
public sealed class HowToPlayPages : Behaviour
{
    public MechanicPage? page;
    public SceneObject[] rule = Array.Empty<SceneObject>();
    public UILabel? count;

    /// <summary>0: the rule; 1 on: <see cref="Mechanics.Cards"/> in order.</summary>
    public int current { get; private set; }

    private double t;

    /// <summary>
    /// Enabling the panel again goes back to the rule. The old t does no harm, since page 0 does
    /// not use it and next sets it to zero.
    /// </summary>
    protected override void OnEnable()
    {
        current = 0;
        draw();
    }

    protected override void OnFrame()
    {
        if (current == 0 || page == null) return;
        t += world.clock.unscaledDeltaTime;
        // Still pictures need this call too, because Animate also brings the picture back to x 0
        // after the sliding card has moved it.
        page.Animate(Mechanics.Cards[current - 1].mechanic, t);
    }

    public void next()
    {
        SoundManager.Instance?.playClickSound();
        // Page 0 is the rule, so six cards make seven pages: 5 steps to 6, and 6 steps to 7 % 7 =
        // 0.
        current = (current + 1) % (Mechanics.Cards.Length + 1);
        t = 0;
        draw();
    }

    private void draw()
    {
        foreach (var n in rule) n.SetActive(current == 0);
        if (page != null)
        {
            foreach (var n in page.nodes) n.SetActive(current > 0);
            // Without GameAssets the mechanic nodes are active but keep their earlier words and
            // picture.
            if (current > 0 && world.Service<GameAssets>() is { } assets) page.Show(Mechanics.Cards[current - 1], assets);
        }
        if (count != null) count.text = $"{current + 1} / {Mechanics.Cards.Length + 1}";
    }
}
