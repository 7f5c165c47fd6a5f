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

    private ArtBook(Sprite[] iconButtons) => this.iconButtons = iconButtons;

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

    /// <summary>Every sprite in the book, for uploading them all at once.</summary>
    public IEnumerable<Sprite> AllSprites()
    {
        foreach (var s in spriteItem) yield return s;
        foreach (var s in spriteItemStrong) yield return s;
        yield return SpriteSelectedStrong;
        yield return SpriteHint;
        yield return SpriteHintStrong;
        yield return SpriteRocket;
        yield return SpriteFind;
        yield return SpriteTime;
        yield return SpriteRocketStrong;
        yield return SpriteFindStrong;
        yield return SpriteTimeStrong;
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
        yield return RulePicture;
        yield return ButtonGreen;
        yield return ButtonOrange;
        yield return ButtonBlue;
        yield return ButtonRed;
        yield return ButtonPurple;
        yield return ToggleOn;
        yield return ToggleOff;
        foreach (var s in iconButtons) yield return s;
    }

    /// <summary>Paints the whole book. Every sprite is painted on its own, so with
    /// <paramref name="parallel"/> they are shared out over the cores; the pixels are the
    /// same either way.</summary>
    public static ArtBook Build(bool parallel = true)
    {
        void Run(int count, Action<int> job)
        {
            if (parallel) Parallel.For(0, count, job);
            else for (int i = 0; i < count; i++) job(i);
        }

        var icons = Enum.GetValues<Icon>();
        var blankColours = icons.Select(IconButtonColour).Distinct().ToArray();
        var blanks = new Canvas[blankColours.Length];
        Canvas face = null!;
        Run(blanks.Length + 1, i =>
        {
            if (i == blanks.Length) face = TileArt.Face();
            else blanks[i] = UiArt.IconButtonBase(blankColours[i]);
        });

        // Backgrounds are opaque and painted whole, so one canvas per thread serves them all.
        var spare = new System.Collections.Concurrent.ConcurrentBag<Canvas>();
        Canvas TakeScratch() => spare.TryTake(out var c) ? c : new Canvas(Backgrounds.Width, Backgrounds.Height);

        var tiles = new Canvas[PictureCount];
        var items = new Sprite[PictureCount];
        var strongItems = new Sprite[PictureCount];
        var backgrounds = new Sprite[Backgrounds.Count];
        var iconSprites = new Sprite[icons.Length];
        var singles = new Func<Sprite>[]
        {
            () => TileArt.RocketTile().ToSprite("item_rocket"),
            () => TileArt.FindTile().ToSprite("item_find"),
            () => TileArt.TimeTile().ToSprite("item_time"),
            () => TileArt.RocketTile(strong: true).ToSprite("item_rocket_strong"),
            () => TileArt.FindTile(strong: true).ToSprite("item_find_strong"),
            () => TileArt.TimeTile(strong: true).ToSprite("item_time_strong"),
            () => TileArt.Highlight().ToSprite("item_selected"),
            () => TileArt.Highlight(strong: true).ToSprite("item_selected_strong"),
            () => TileArt.HintFrame().ToSprite("item_hint"),
            () => TileArt.HintFrame(strong: true).ToSprite("item_hint_strong"),
            () => UiArt.FlyingRocket().ToSprite("rocket"),
            () => UiArt.Dot().ToSprite("dot"),
            () => UiArt.SliderFill(Palette.Green).ToSprite("slider_green"),
            () => UiArt.SliderFill(Palette.Yellow).ToSprite("slider_yellow"),
            () => UiArt.SliderFill(Palette.Red).ToSprite("slider_red"),
            () => UiArt.SliderBackground().ToSprite("slider_bg"),
            () => UiArt.TopBar().ToSprite("top_bar"),
            () => UiArt.CounterPill().ToSprite("counter_pill"),
            () => UiArt.StarIcon(true).ToSprite("star_on"),
            () => UiArt.StarIcon(false).ToSprite("star_off"),
            () => UiArt.Badge(IconGlyphs.Glyph(Icon.Life), Palette.Red).ToSprite("badge_life"),
            () =>
            {
                var bulb = new Canvas(64, 64);
                TileArt.DrawBulb(bulb, 32, 34, 0.85f);
                return bulb.ToSprite("badge_hint");
            },
            () => UiArt.Badge(IconGlyphs.Glyph(Icon.Rate), Palette.Gold).ToSprite("badge_star"),
            () =>
            {
                var stopwatch = new Canvas(64, 64);
                TileArt.DrawStopwatch(stopwatch, 32, 31, 0.9f);
                return stopwatch.ToSprite("badge_time");
            },
            () => UiArt.Panel().ToSprite("panel"),
            () => UiArt.Ribbon(UiArt.ButtonOrange).ToSprite("ribbon"),
            () => UiArt.Pill(UiArt.ButtonGreen).ToSprite("button_green"),
            () => UiArt.Pill(UiArt.ButtonOrange).ToSprite("button_orange"),
            () => UiArt.Pill(UiArt.ButtonBlue).ToSprite("button_blue"),
            () => UiArt.Pill(UiArt.ButtonRed).ToSprite("button_red"),
            () => UiArt.Pill(UiArt.ButtonPurple).ToSprite("button_purple"),
            () => UiArt.Toggle(true).ToSprite("toggle_on"),
            () => UiArt.Toggle(false).ToSprite("toggle_off"),
        };
        var single = new Sprite[singles.Length];

        // One flat list of independent jobs: tiles, backgrounds, icon buttons, the rest.
        int strongAt = PictureCount, bgAt = strongAt + PictureCount, iconAt = bgAt + backgrounds.Length, singleAt = iconAt + icons.Length;
        Run(singleAt + singles.Length, j =>
        {
            if (j < strongAt)
            {
                tiles[j] = TileArt.Tile(face, j);
                items[j] = tiles[j].ToSprite($"item{j:00}_{TileGlyphs.Name(j)}");
            }
            else if (j < bgAt)
            {
                var code = j - strongAt;
                strongItems[code] = TileArt.Tile(face, code, strong: true).ToSprite($"item{code:00}_{TileGlyphs.Name(code)}_strong");
            }
            else if (j < iconAt)
            {
                var scratch = TakeScratch();
                backgrounds[j - bgAt] = Backgrounds.Board(j - bgAt, scratch).ToSprite($"bg{j - bgAt}", dither: true);
                spare.Add(scratch);
            }
            else if (j < singleAt)
            {
                var icon = icons[j - iconAt];
                var blank = blanks[Array.IndexOf(blankColours, IconButtonColour(icon))];
                iconSprites[j - iconAt] = UiArt.IconButton(icon, IconButtonColour(icon), blank).ToSprite($"button_{IconGlyphs.Name(icon)}");
            }
            else single[j - singleAt] = singles[j - singleAt]();
        });

        // Last, the pieces that show tiles.
        Sprite menu = null!, title = null!, rule = null!;
        Run(3, i =>
        {
            if (i == 2) rule = Content.RulePicture.Paint(tiles[0], tiles[2]).ToSprite("rule_picture");
            else if (i == 0) menu = Backgrounds.Menu([tiles[0], tiles[2], tiles[7], tiles[4], tiles[1], tiles[3], tiles[5], tiles[6]], TakeScratch()).ToSprite("menu_bg", dither: true);
            else title = TitleArt.Plate(tiles[0], tiles[0]).ToSprite("title_plate");
        });

        var colours = new Rgba[PictureCount + 3];
        for (int i = 0; i < PictureCount; i++) colours[i] = TileGlyphs.Colour(i);
        colours[PictureCount] = TileArt.RocketRed;
        colours[PictureCount + 1] = Palette.Yellow;
        colours[PictureCount + 2] = Palette.Sky;

        var byName = single.ToDictionary(x => x.Name);
        return new ArtBook(iconSprites)
        {
            spriteItem = items,
            SpriteRocket = byName["item_rocket"],
            SpriteFind = byName["item_find"],
            SpriteTime = byName["item_time"],
            SpriteRocketStrong = byName["item_rocket_strong"],
            SpriteFindStrong = byName["item_find_strong"],
            SpriteTimeStrong = byName["item_time_strong"],
            colorEffectList = colours,
            spriteBG = backgrounds,
            spriteItemStrong = strongItems,
            SpriteSelected = byName["item_selected"],
            SpriteSelectedStrong = byName["item_selected_strong"],
            SpriteHint = byName["item_hint"],
            SpriteHintStrong = byName["item_hint_strong"],
            SpriteFlyingRocket = byName["rocket"],
            SpriteDot = byName["dot"],
            spriteSliderList = [byName["slider_red"], byName["slider_yellow"], byName["slider_green"]],
            SliderBackground = byName["slider_bg"],
            TopBar = byName["top_bar"],
            CounterPill = byName["counter_pill"],
            onStar = byName["star_on"],
            offStar = byName["star_off"],
            BadgeLife = byName["badge_life"],
            BadgeHint = byName["badge_hint"],
            BadgeStar = byName["badge_star"],
            BadgeTime = byName["badge_time"],
            MenuBackground = menu,
            TitlePlate = title,
            Panel = byName["panel"],
            Ribbon = byName["ribbon"],
            RulePicture = rule,
            ButtonGreen = byName["button_green"],
            ButtonOrange = byName["button_orange"],
            ButtonBlue = byName["button_blue"],
            ButtonRed = byName["button_red"],
            ButtonPurple = byName["button_purple"],
            ToggleOn = byName["toggle_on"],
            ToggleOff = byName["toggle_off"],
        };
    }
}
