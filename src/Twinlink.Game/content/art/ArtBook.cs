/*
 * Paints the game's pictures in memory once and then serves them as ready sprites. Build is the
 * entry point: it draws tiles, effect colours, backgrounds and icon buttons onto canvases,
 * converts them to sprites, and fills a new book through the private constructor and an object
 * initializer. After that the properties only hand out what was stored, and the icon buttons come
 * from one dictionary keyed by icon. AllSprites walks the same sprites for uploading, so a picture
 * added to the book has to be set in Build and listed there as well.
 */
using Twinlink.Engine;

namespace Twinlink.Game.Content;

/// <summary>
/// Every picture the game shows, painted by code when <see cref="Build"/> runs. Same pixels
/// on every run. Tile-sized sprites are <see cref="TileArt.Size"/> square.
/// </summary>
public sealed class ArtBook
{
    /// <summary>Number of ordinary tile pictures (P).</summary>
    public const int PictureCount = TileGlyphs.Count;

    /// <summary>
    /// Build stores one entry for each defined Icon value, so a lookup by a defined icon finds its
    /// sprite; a number cast to Icon without a definition would throw KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<Icon, Sprite> iconButtons;

    /// <summary>
    /// Private, so a book comes only from Build, which sets the remaining properties in the
    /// initializer that follows this call.
    /// </summary>
    private ArtBook(Dictionary<Icon, Sprite> iconButtons) => this.iconButtons = iconButtons;

    // Board.

    /// <summary>Picture of each ordinary cell code 0..P-1.</summary>
    public Sprite[] spriteItem { get; private init; } = [];
    /// <summary>
    /// The null! here and below silences the compiler's null check, so a property left out of
    /// Build's initializer compiles without warning and stays null until something draws it.
    /// </summary>
    public Sprite SpriteRocket { get; private init; } = null!;
    public Sprite SpriteFind { get; private init; } = null!;
    public Sprite SpriteTime { get; private init; } = null!;

    /// <summary>One colour per cell code 0..P+2: the pictures, then rocket, find and time.</summary>
    public Rgba[] colorEffectList { get; private init; } = [];

    /// <summary>Board backgrounds, indexed by a level's background number.</summary>
    public Sprite[] spriteBG { get; private init; } = [];

    /// <summary>The glowing frame over a selected or hinted tile, tile-sized.</summary>
    public Sprite SpriteSelected { get; private init; } = null!;

    /// <summary>The rocket in flight, nose towards +y, 48x96.</summary>
    public Sprite SpriteFlyingRocket { get; private init; } = null!;

    /// <summary>Soft white particle, 32x32, tinted when drawn.</summary>
    public Sprite SpriteDot { get; private init; } = null!;

    // Play screen interface.

    /// <summary>Time bar fills: green, yellow, red (plenty, getting short, nearly out).</summary>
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

    /// <summary>Pill buttons without text, <see cref="UiArt.ButtonWidth"/> x <see cref="UiArt.ButtonHeight"/>.</summary>
    public Sprite ButtonGreen { get; private init; } = null!;
    public Sprite ButtonOrange { get; private init; } = null!;
    public Sprite ButtonBlue { get; private init; } = null!;
    public Sprite ButtonRed { get; private init; } = null!;
    public Sprite ButtonPurple { get; private init; } = null!;

    public Sprite ToggleOn { get; private init; } = null!;
    public Sprite ToggleOff { get; private init; } = null!;

    /// <summary>The square button showing an icon.</summary>
    public Sprite IconButton(Icon icon) => iconButtons[icon];

    /// <summary>
    /// These shorthands return the same Sprite objects as IconButton and hold nothing of their own,
    /// which is why AllSprites does not list them separately.
    /// </summary>
    public Sprite ButtonHint => iconButtons[Icon.Hint];
    public Sprite ButtonShop => iconButtons[Icon.Shop];
    public Sprite ButtonSettings => iconButtons[Icon.Settings];
    public Sprite ButtonLeaderboard => iconButtons[Icon.Leaderboard];
    public Sprite ButtonHome => iconButtons[Icon.Home];
    public Sprite ButtonBack => iconButtons[Icon.Back];
    public Sprite ButtonRate => iconButtons[Icon.Rate];
    public Sprite ButtonClose => iconButtons[Icon.Close];
    public Sprite ButtonPlay => iconButtons[Icon.Play];
    public Sprite ButtonLife => iconButtons[Icon.Life];
    public Sprite ButtonVideo => iconButtons[Icon.Video];
    public Sprite ButtonMusic => iconButtons[Icon.Music];
    public Sprite ButtonSound => iconButtons[Icon.Sound];
    public Sprite ButtonPause => iconButtons[Icon.Pause];
    public Sprite ButtonReplay => iconButtons[Icon.Replay];
    public Sprite ButtonPlus => iconButtons[Icon.Plus];

    /// <summary>The colour each icon button is painted in.</summary>
    public static Rgba IconButtonColour(Icon icon) => icon switch
    {
        Icon.Play or Icon.Replay or Icon.Plus => UiArt.ButtonGreen,
        Icon.Close or Icon.Life => UiArt.ButtonRed,
        Icon.Shop or Icon.Rate or Icon.Hint => UiArt.ButtonOrange,
        Icon.Leaderboard or Icon.Video => UiArt.ButtonPurple,
        _ => UiArt.ButtonBlue,
    };

    /// <summary>Every sprite in the book, for uploading them all at once.</summary>
    public IEnumerable<Sprite> AllSprites()
    {
        // An iterator: nothing is read until the caller enumerates, and each enumeration walks the
        // book again.
        foreach (var s in spriteItem) yield return s;
        yield return SpriteRocket;
        yield return SpriteFind;
        yield return SpriteTime;
        yield return SpriteSelected;
        yield return SpriteFlyingRocket;
        yield return SpriteDot;
        foreach (var s in spriteBG) yield return s;
        foreach (var s in spriteSliderList) yield return s;
        yield return SliderBackground;
        yield return TopBar;
        yield return CounterPill;
        yield return onStar;
        yield return offStar;
        yield return BadgeLife;
        yield return BadgeHint;
        yield return BadgeStar;
        yield return BadgeTime;
        yield return MenuBackground;
        yield return TitlePlate;
        yield return Panel;
        yield return Ribbon;
        yield return ButtonGreen;
        yield return ButtonOrange;
        yield return ButtonBlue;
        yield return ButtonRed;
        yield return ButtonPurple;
        yield return ToggleOn;
        yield return ToggleOff;
        // Covers the icon buttons in one go, so a new Icon value needs no extra line here.
        foreach (var s in iconButtons.Values) yield return s;
    }

    /// <summary>Paints the whole book.</summary>
    public static ArtBook Build()
    {
        // Painted once and passed to the drawing of each ordinary tile, so TileArt.Tile has to
        // leave it unchanged or later tiles would carry marks of earlier ones.
        var face = TileArt.Face();
        // The canvases are kept beside their sprites because the menu background and title plate
        // are composed from them further down. The menu uses indices 0 to 7, so at least eight
        // pictures must exist.
        var tiles = new Canvas[PictureCount];
        var items = new Sprite[PictureCount];
        for (int i = 0; i < PictureCount; i++)
        {
            tiles[i] = TileArt.Tile(face, i);
            // The two-digit index keeps names sorted in code order: picture 7 gets a name starting
            // with item07_.
            items[i] = tiles[i].ToSprite($"item{i:00}_{TileGlyphs.Name(i)}");
        }

        // Indexed by cell code, so the three extra slots must follow the order in TileCodes:
        // rocket at P, find at P + 1, time at P + 2. With P = 32 that makes 35 entries, the
        // specials at 32, 33 and 34. Swapping two of them would give a special tile the other's
        // effect colour.
        var colours = new Rgba[PictureCount + 3];
        for (int i = 0; i < PictureCount; i++) colours[i] = TileGlyphs.Colour(i);
        colours[PictureCount] = TileArt.RocketRed;
        colours[PictureCount + 1] = Palette.Yellow;
        colours[PictureCount + 2] = Palette.Sky;

        // A level row's indexBG picks from this array, and the level table uses 0 to 5, so
        // Backgrounds.Count must not drop below six.
        var backgrounds = new Sprite[Backgrounds.Count];
        // One full-size canvas lent to each board painting and later to the menu background. Each
        // result is turned into a sprite before the canvas is lent again; collecting the canvases
        // first and converting them afterwards could mix up the pictures.
        var scratch = new Canvas(Backgrounds.Width, Backgrounds.Height);
        for (int i = 0; i < backgrounds.Length; i++) backgrounds[i] = Backgrounds.Board(i, scratch).ToSprite($"bg{i}", dither: true);

        var icons = new Dictionary<Icon, Sprite>();
        // Caches the empty button by colour, so Play, Replay and Plus share one green base and at
        // most five bases are painted, one for each colour IconButtonColour can return.
        var blanks = new Dictionary<Rgba, Canvas>();
        // Runs over the enum itself, so a new icon gets a button automatically, blue unless
        // IconButtonColour names it.
        foreach (var icon in Enum.GetValues<Icon>())
        {
            var colour = IconButtonColour(icon);
            // The base is reused for later icons of the same colour, so UiArt.IconButton must draw
            // onto something else than this canvas.
            if (!blanks.TryGetValue(colour, out var blank)) blanks[colour] = blank = UiArt.IconButtonBase(colour);
            // Invariant lower-casing keeps sprite names the same under any system language:
            // Icon.Video becomes button_video.
            icons[icon] = UiArt.IconButton(icon, colour, blank).ToSprite($"button_{icon.ToString().ToLowerInvariant()}");
        }

        // The time and hint badges are drawn straight onto 64x64 canvases with the TileArt
        // symbols, while the life and star badges below are built from icon glyphs, the star from
        // Icon.Rate's.
        var stopwatch = new Canvas(64, 64);
        TileArt.DrawStopwatch(stopwatch, 32, 31, 0.9f);
        var bulb = new Canvas(64, 64);
        TileArt.DrawBulb(bulb, 32, 34, 0.85f);

        // The initializer runs top to bottom after the constructor. The menu background near its
        // end is the last user of the scratch canvas, by which time the board backgrounds are
        // already sprites.
        return new ArtBook(icons)
        {
            spriteItem = items,
            SpriteRocket = TileArt.RocketTile().ToSprite("item_rocket"),
            SpriteFind = TileArt.FindTile().ToSprite("item_find"),
            SpriteTime = TileArt.TimeTile().ToSprite("item_time"),
            colorEffectList = colours,
            spriteBG = backgrounds,
            SpriteSelected = TileArt.Highlight().ToSprite("item_selected"),
            SpriteFlyingRocket = UiArt.FlyingRocket().ToSprite("rocket"),
            SpriteDot = UiArt.Dot().ToSprite("dot"),
            spriteSliderList =
            [
                UiArt.SliderFill(Palette.Green).ToSprite("slider_green"),
                UiArt.SliderFill(Palette.Yellow).ToSprite("slider_yellow"),
                UiArt.SliderFill(Palette.Red).ToSprite("slider_red"),
            ],
            SliderBackground = UiArt.SliderBackground().ToSprite("slider_bg"),
            TopBar = UiArt.TopBar().ToSprite("top_bar"),
            CounterPill = UiArt.CounterPill().ToSprite("counter_pill"),
            onStar = UiArt.StarIcon(true).ToSprite("star_on"),
            offStar = UiArt.StarIcon(false).ToSprite("star_off"),
            BadgeLife = UiArt.Badge(IconGlyphs.Glyph(Icon.Life), Palette.Red).ToSprite("badge_life"),
            BadgeHint = bulb.ToSprite("badge_hint"),
            BadgeStar = UiArt.Badge(IconGlyphs.Glyph(Icon.Rate), Palette.Gold).ToSprite("badge_star"),
            BadgeTime = stopwatch.ToSprite("badge_time"),
            MenuBackground = Backgrounds.Menu([tiles[0], tiles[2], tiles[7], tiles[4], tiles[1], tiles[3], tiles[5], tiles[6]], scratch).ToSprite("menu_bg", dither: true),
            TitlePlate = TitleArt.Plate(tiles[0], tiles[0]).ToSprite("title_plate"),
            Panel = UiArt.Panel().ToSprite("panel"),
            Ribbon = UiArt.Ribbon(UiArt.ButtonOrange).ToSprite("ribbon"),
            ButtonGreen = UiArt.Pill(UiArt.ButtonGreen).ToSprite("button_green"),
            ButtonOrange = UiArt.Pill(UiArt.ButtonOrange).ToSprite("button_orange"),
            ButtonBlue = UiArt.Pill(UiArt.ButtonBlue).ToSprite("button_blue"),
            ButtonRed = UiArt.Pill(UiArt.ButtonRed).ToSprite("button_red"),
            ButtonPurple = UiArt.Pill(UiArt.ButtonPurple).ToSprite("button_purple"),
            ToggleOn = UiArt.Toggle(true).ToSprite("toggle_on"),
            ToggleOff = UiArt.Toggle(false).ToSprite("toggle_off"),
        };
    }
}
