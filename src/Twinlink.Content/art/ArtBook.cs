using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// Every picture the game shows, painted by code when <see cref="Build"/> runs. Same pixels
/// on every run. Tile-sized sprites are <see cref="TileArt.Size"/> square.
/// </summary>
public sealed partial class ArtBook
{
    /// <summary>Number of ordinary tile pictures (P).</summary>
    public const int PictureCount = TileGlyphs.Count;

    // By icon number: a dictionary keyed by the enum would have its code compiled at every start.
    private readonly Sprite[] iconButtons;
    private readonly IReadOnlyList<Sprite> all;

    private ArtBook(Sprite[] iconButtons, IReadOnlyList<Sprite> all)
    {
        this.iconButtons = iconButtons;
        this.all = all;
    }

    // Board.

    /// <summary>Picture of each ordinary cell code 0..P-1.</summary>
    public Sprite[] spriteItem { get; private init; } = [];
    public Sprite SpriteRocket { get; private init; } = null!;
    public Sprite SpriteFind { get; private init; } = null!;
    public Sprite SpriteTime { get; private init; } = null!;

    /// <summary>The rocket and bonus tiles in high contrast.</summary>
    public Sprite SpriteRocketStrong { get; private init; } = null!;
    public Sprite SpriteFindStrong { get; private init; } = null!;
    public Sprite SpriteTimeStrong { get; private init; } = null!;

    /// <summary>One colour per cell code 0..P+2: the pictures, then rocket, find and time.</summary>
    public Rgba[] colorEffectList { get; private init; } = null!;

    /// <summary>Board backgrounds, indexed by a level's background number.</summary>
    public Sprite[] spriteBG { get; private init; } = [];

    /// <summary>The high-contrast pictures, same codes.</summary>
    public Sprite[] spriteItemStrong { get; private init; } = [];

    /// <summary>The glowing frame over a selected tile, tile-sized, and its high-contrast form.</summary>
    public Sprite SpriteSelected { get; private init; } = null!;
    public Sprite SpriteSelectedStrong { get; private init; } = null!;

    /// <summary>The corner brackets over a hinted tile, and their high-contrast form.</summary>
    public Sprite SpriteHint { get; private init; } = null!;
    public Sprite SpriteHintStrong { get; private init; } = null!;

    /// <summary>The rocket in flight, nose towards +y, 48x96.</summary>
    public Sprite SpriteFlyingRocket { get; private init; } = null!;

    /// <summary>Soft white particle, 32x32, tinted when drawn.</summary>
    public Sprite SpriteDot { get; private init; } = null!;

    // Play screen interface.

    /// <summary>Time bar fills by band, low first: red (nearly out), yellow (getting short), green (plenty).</summary>
    public Sprite[] spriteSliderList { get; private init; } = [];
    public Sprite SliderBackground { get; private init; } = null!;
    public Sprite TopBar { get; private init; } = null!;
    public Sprite CounterPill { get; private init; } = null!;
    public Sprite onStar { get; private init; } = null!;
    public Sprite offStar { get; private init; } = null!;

    /// <summary>Small coloured symbols (64x64) to put beside counters.</summary>
    public Sprite BadgeLife { get; private init; } = null!;
    public Sprite BadgeHint { get; private init; } = null!;
    public Sprite BadgeStar { get; private init; } = null!;
    public Sprite BadgeTime { get; private init; } = null!;

    // Menu and dialogs.

    public Sprite MenuBackground { get; private init; } = null!;
    public Sprite TitlePlate { get; private init; } = null!;
    public Sprite Panel { get; private init; } = null!;
    public Sprite Ribbon { get; private init; } = null!;

    /// <summary>The rule, as the first game shows it: two alike tiles joined round a third.</summary>
    public Sprite RulePicture { get; private init; } = null!;

    /// <summary>Pill buttons without text, <see cref="UiArt.ButtonWidth"/> x <see cref="UiArt.ButtonHeight"/>.</summary>
    public Sprite ButtonGreen { get; private init; } = null!;
    public Sprite ButtonOrange { get; private init; } = null!;
    public Sprite ButtonBlue { get; private init; } = null!;
    public Sprite ButtonRed { get; private init; } = null!;
    public Sprite ButtonPurple { get; private init; } = null!;

    public Sprite ToggleOn { get; private init; } = null!;
    public Sprite ToggleOff { get; private init; } = null!;

    /// <summary>The square button showing an icon.</summary>
    public Sprite IconButton(Icon icon) => iconButtons[(int)icon];

    public Sprite ButtonHint => iconButtons[(int)Icon.Hint];
    public Sprite ButtonShop => iconButtons[(int)Icon.Shop];
    public Sprite ButtonSettings => iconButtons[(int)Icon.Settings];
    public Sprite ButtonLeaderboard => iconButtons[(int)Icon.Leaderboard];
    public Sprite ButtonHome => iconButtons[(int)Icon.Home];
    public Sprite ButtonBack => iconButtons[(int)Icon.Back];
    public Sprite ButtonRate => iconButtons[(int)Icon.Rate];
    public Sprite ButtonClose => iconButtons[(int)Icon.Close];
    public Sprite ButtonPlay => iconButtons[(int)Icon.Play];
    public Sprite ButtonLife => iconButtons[(int)Icon.Life];
    public Sprite ButtonVideo => iconButtons[(int)Icon.Video];
    public Sprite ButtonMusic => iconButtons[(int)Icon.Music];
    public Sprite ButtonSound => iconButtons[(int)Icon.Sound];
    public Sprite ButtonPause => iconButtons[(int)Icon.Pause];
    public Sprite ButtonReplay => iconButtons[(int)Icon.Replay];
    public Sprite ButtonPlus => iconButtons[(int)Icon.Plus];

    /// <summary>The colour each icon button is painted in.</summary>
    public static Rgba IconButtonColour(Icon icon) => icon switch
    {
        Icon.Play or Icon.Replay or Icon.Plus => UiArt.ButtonGreen,
        Icon.Close or Icon.Life => UiArt.ButtonRed,
        Icon.Shop or Icon.Rate or Icon.Hint => UiArt.ButtonOrange,
        Icon.Leaderboard or Icon.Video => UiArt.ButtonPurple,
        _ => UiArt.ButtonBlue,
    };

    /// <summary>Every sprite in the book, in the order the book lists them.</summary>
    public IReadOnlyList<Sprite> AllSprites() => all;

    /// <summary>Paints the whole book at once: the book as <see cref="Describe"/> lists it, every
    /// sprite painted on its own, so with <paramref name="parallel"/> they are shared out over the
    /// cores (the pixels are the same either way). The sprites keep their pixels.</summary>
    public static ArtBook Build(bool parallel = true)
    {
        var painted = Describe(cache: null).AllSprites();
        // A sprite waiting for a canvas another is painting (the tile face, say) holds its thread,
        // so the pool would add threads, each with canvases of its own: one a core is enough.
        if (parallel) Parallel.ForEach(painted, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, s => _ = s.Pixels);
        else foreach (var s in painted) _ = s.Pixels;
        var byName = painted.ToDictionary(s => s.Name);
        return Book((name, w, h, _) => new Sprite(name, w, h, byName[name].Pixels));
    }
}
