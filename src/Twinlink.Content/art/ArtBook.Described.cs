/*
 * Defines the art book through one routine, Book, that takes a sprite maker, so a lazy,
 * cache-backed book and a fully painted one share the same names and sizes. Book only wires up
 * delegates; in a described book, a sprite's pixels come through Load, which tries the cache, then
 * paints and writes the result back. The delegates of one book share a LazyPainter holding the
 * canvases that several sprites need. Sprites may be painted in any order and on several threads,
 * so that shared state sits behind Lazy values, a lock and a concurrent bag.
 */
using System.Collections.Concurrent;
using Twinlink.Engine;

namespace Twinlink.Game.Content;

public sealed partial class ArtBook
{
    /// <summary>The whole book with nothing painted yet: each sprite knows its size, and its
    /// pixels are read from <paramref name="cache"/> or painted (and cached) the first time they
    /// are asked for. The pixels are those of <see cref="Build"/>.</summary>
    public static ArtBook Describe(ContentCache? cache) =>
        Book((name, w, h, paint) => new Sprite(name, w, h, () => Load(cache, name, w, h, paint)));

    /// <summary>Makes one sprite of the book from its name, its size and what paints its pixels.</summary>
    private delegate Sprite SpriteMaker(string name, int width, int height, Func<byte[]> paint);

    /// <summary>The one list of the book: every sprite with its name, size and painting, made
    /// into a sprite by <paramref name="make"/>. Nothing is painted here.</summary>
    private static ArtBook Book(SpriteMaker make)
    {
        var painter = new LazyPainter();
        var all = new List<Sprite>();
        // Registers a sprite in call order, which becomes the order of AllSprites. Names must be
        // unique: Build keys its dictionary by name and would throw on a duplicate, and Load uses
        // the name as the cache file name.
        Sprite Raw(string name, int w, int h, Func<byte[]> paint)
        {
            var sprite = make(name, w, h, paint);
            all.Add(sprite);
            return sprite;
        }
        // For painters that return a canvas: the conversion to bytes, without dither, is part of
        // the delegate and so is put off along with the painting.
        Sprite S(string name, int w, int h, Func<Canvas> paint) => Raw(name, w, h, () => paint().ToRgba());
        const int T = TileArt.Size, I = UiArt.IconSize;
        const int BgW = Backgrounds.Width, BgH = Backgrounds.Height;

        var items = new Sprite[PictureCount];
        for (int j = 0; j < PictureCount; j++)
        {
            // The delegate runs after the loop has ended, and a for loop has one variable for all
            // its passes. Without this copy every delegate would see j == PictureCount.
            var code = j;
            items[j] = S($"item{j:00}_{TileGlyphs.Name(j)}", T, T, () => painter.Tile(code));
        }
        var strongItems = new Sprite[PictureCount];
        for (int j = 0; j < PictureCount; j++)
        {
            var code = j;
            // Bypasses painter.Tile, which holds only the ordinary pictures, but still shares the
            // one tile face.
            strongItems[j] = S($"item{j:00}_{TileGlyphs.Name(j)}_strong", T, T, () => TileArt.Tile(painter.Face, code, strong: true));
        }
        var backgrounds = new Sprite[Backgrounds.Count];
        for (int j = 0; j < backgrounds.Length; j++)
        {
            var index = j;
            // Raw rather than S, because painter.Background already returns bytes, and dithered
            // ones.
            backgrounds[j] = Raw($"bg{j}", BgW, BgH, () => painter.Background(c => Backgrounds.Board(index, c)));
        }
        var icons = new Sprite[IconGlyphs.Count];
        for (int j = 0; j < icons.Length; j++)
        {
            // The array position must equal the enum value, since the book looks icon buttons up
            // by (int)icon.
            var icon = (Icon)j;
            icons[j] = S($"button_{IconGlyphs.Name(icon)}", I, I, () => UiArt.IconButton(icon, IconButtonColour(icon), painter.Blank(IconButtonColour(icon))));
        }

        var colours = new Rgba[PictureCount + 3];
        for (int i = 0; i < PictureCount; i++) colours[i] = TileGlyphs.Colour(i);
        colours[PictureCount] = TileArt.RocketRed;
        colours[PictureCount + 1] = Palette.Yellow;
        colours[PictureCount + 2] = Palette.Sky;

        const int Bw = UiArt.ButtonWidth, Bh = UiArt.ButtonHeight;
        // The list is handed over while still growing: the initialisers below run after the
        // constructor, in the order written, and each S or Raw call adds to the same list. Copying
        // it in the constructor would lose all the sprites made below.
        return new ArtBook(icons, all)
        {
            spriteItem = items,
            SpriteRocket = S("item_rocket", T, T, () => TileArt.RocketTile()),
            SpriteFind = S("item_find", T, T, () => TileArt.FindTile()),
            SpriteTime = S("item_time", T, T, () => TileArt.TimeTile()),
            SpriteRocketStrong = S("item_rocket_strong", T, T, () => TileArt.RocketTile(strong: true)),
            SpriteFindStrong = S("item_find_strong", T, T, () => TileArt.FindTile(strong: true)),
            SpriteTimeStrong = S("item_time_strong", T, T, () => TileArt.TimeTile(strong: true)),
            colorEffectList = colours,
            spriteBG = backgrounds,
            spriteItemStrong = strongItems,
            SpriteSelected = S("item_selected", T, T, () => TileArt.Highlight()),
            SpriteSelectedStrong = S("item_selected_strong", T, T, () => TileArt.Highlight(strong: true)),
            SpriteHint = S("item_hint", T, T, () => TileArt.HintFrame()),
            SpriteHintStrong = S("item_hint_strong", T, T, () => TileArt.HintFrame(strong: true)),
            SpriteFlyingRocket = S("rocket", 48, 96, UiArt.FlyingRocket),
            SpriteDot = S("dot", 32, 32, () => UiArt.Dot()),
            spriteSliderList =
            [
                S("slider_red", 408, 36, () => UiArt.SliderFill(Palette.Red)),
                S("slider_yellow", 408, 36, () => UiArt.SliderFill(Palette.Yellow)),
                S("slider_green", 408, 36, () => UiArt.SliderFill(Palette.Green)),
            ],
            SliderBackground = S("slider_bg", UiArt.SliderWidth, UiArt.SliderHeight, UiArt.SliderBackground),
            TopBar = S("top_bar", 540, 112, () => UiArt.TopBar()),
            CounterPill = S("counter_pill", 200, 60, () => UiArt.CounterPill()),
            onStar = S("star_on", 128, 128, () => UiArt.StarIcon(true)),
            offStar = S("star_off", 128, 128, () => UiArt.StarIcon(false)),
            BadgeLife = S("badge_life", 64, 64, () => UiArt.Badge(IconGlyphs.Glyph(Icon.Life), Palette.Red)),
            BadgeHint = S("badge_hint", 64, 64, () =>
            {
                var bulb = new Canvas(64, 64);
                TileArt.DrawBulb(bulb, 32, 34, 0.85f);
                return bulb;
            }),
            BadgeStar = S("badge_star", 64, 64, () => UiArt.Badge(IconGlyphs.Glyph(Icon.Rate), Palette.Gold)),
            BadgeTime = S("badge_time", 64, 64, () =>
            {
                var stopwatch = new Canvas(64, 64);
                TileArt.DrawStopwatch(stopwatch, 32, 31, 0.9f);
                return stopwatch;
            }),
            MenuBackground = Raw("menu_bg", BgW, BgH,
                () => painter.Background(c => Backgrounds.Menu([.. new[] { 0, 2, 7, 4, 1, 3, 5, 6 }.Select(painter.Tile)], c))),
            TitlePlate = S("title_plate", TitleArt.Width, TitleArt.Height, () => TitleArt.Plate(painter.Tile(0), painter.Tile(0))),
            Panel = S("panel", UiArt.PanelWidth, UiArt.PanelHeight, UiArt.Panel),
            Ribbon = S("ribbon", 440, 110, () => UiArt.Ribbon(UiArt.ButtonOrange)),
            RulePicture = S("rule_picture", Content.RulePicture.Width, Content.RulePicture.Height, () => Content.RulePicture.Paint(painter.Tile(0), painter.Tile(2))),
            ButtonGreen = S("button_green", Bw, Bh, () => UiArt.Pill(UiArt.ButtonGreen)),
            ButtonOrange = S("button_orange", Bw, Bh, () => UiArt.Pill(UiArt.ButtonOrange)),
            ButtonBlue = S("button_blue", Bw, Bh, () => UiArt.Pill(UiArt.ButtonBlue)),
            ButtonRed = S("button_red", Bw, Bh, () => UiArt.Pill(UiArt.ButtonRed)),
            ButtonPurple = S("button_purple", Bw, Bh, () => UiArt.Pill(UiArt.ButtonPurple)),
            ToggleOn = S("toggle_on", I, I, () => UiArt.Toggle(true)),
            ToggleOff = S("toggle_off", I, I, () => UiArt.Toggle(false)),
        };
    }

    /// <summary>
    /// Gets one sprite's bytes, four per pixel, so the 32x32 dot is 4096 bytes. With a null cache
    /// it just paints.
    /// </summary>
    private static byte[] Load(ContentCache? cache, string name, int w, int h, Func<byte[]> paint)
    {
        var file = name + ".rgba";
        if (cache?.ReadBytes(file, w * h * 4) is { } cached) return cached;
        var made = paint();
        // Checked before the write, so pixels that disagree with the described size never reach
        // the cache. A 270x480 background must give 518400 bytes.
        if (made.Length != w * h * 4) throw new InvalidOperationException($"{name} painted {made.Length} bytes, described as {w}x{h}");
        cache?.Write(file, made);
        return made;
    }

    /// <summary>The canvases several sprites are painted from (the tile face, the tiles the menu
    /// and title show, the icon buttons' blanks), each painted once when first needed.</summary>
    private sealed class LazyPainter
    {
        /// <summary>
        /// A Lazy made this way lets one thread paint while others asking for the same canvas wait
        /// for it.
        /// </summary>
        private readonly Lazy<Canvas> face = new(() => TileArt.Face());
        private readonly Lazy<Canvas>[] tiles;
        // A list under a lock rather than a concurrent dictionary keyed by colour, whose code
        // would be compiled at every start; there are five colours.
        private readonly List<BlankCanvas> blanks = new();
        /// <summary>
        /// Canvases not in use at the moment. The bag grows only when a background is painted while
        /// it is empty, so it holds at most as many as were ever painted at once, at about 2 MB
        /// each (270 x 480 x 4 floats).
        /// </summary>
        private readonly ConcurrentBag<Canvas> scratch = new();

        public LazyPainter()
        {
            tiles = new Lazy<Canvas>[PictureCount];
            for (int i = 0; i < tiles.Length; i++)
            {
                var code = i;
                // Reading face.Value inside the delegate keeps the face unpainted until the first
                // tile is needed.
                tiles[i] = new Lazy<Canvas>(() => TileArt.Tile(face.Value, code));
            }
        }

        public Canvas Face => face.Value;

        /// <summary>
        /// The same canvas goes to every caller, so treat it as read-only: drawing on it would show
        /// in other sprites. The same holds for Face and Blank.
        /// </summary>
        public Canvas Tile(int code) => tiles[code].Value;

        public Canvas Blank(Rgba colour)
        {
            BlankCanvas? blank = null;
            // The lock covers only finding or adding the entry. Painting happens at canvas.Value,
            // outside it, so blanks of different colours can be painted at the same time while
            // each is still painted once.
            lock (blanks)
            {
                foreach (var b in blanks) if (b.colour == colour) blank = b;
                if (blank == null) blanks.Add(blank = new BlankCanvas(colour));
            }
            return blank.canvas.Value;
        }

        private sealed class BlankCanvas(Rgba colour)
        {
            public readonly Rgba colour = colour;
            public readonly Lazy<Canvas> canvas = new(() => UiArt.IconButtonBase(colour));
        }

        /// <summary>Backgrounds are opaque and painted whole, so spare canvases serve them all.</summary>
        public byte[] Background(Func<Canvas, Canvas> paint)
        {
            // A spare canvas still holds its last picture, so paint must cover every pixel, as
            // Backgrounds does with its opaque base.
            var c = scratch.TryTake(out var spare) ? spare : new Canvas(Backgrounds.Width, Backgrounds.Height);
            // ToRgba copies into a new array, so the canvas can go back for reuse while the bytes
            // live on.
            var bytes = paint(c).ToRgba(dither: true);
            scratch.Add(c);
            return bytes;
        }
    }
}
