/*
 * Paints the game's art and saves it as PNG files for a person to look at; no result is asserted.
 * Dump_art_when_asked writes each sprite by itself, then uses Sheet to lay groups of them out in
 * grids and to compose two mock screens. A Sheet starts as a plain fill, takes sprites in the
 * order they are drawn, later ones covering earlier ones, and is turned into bytes when saved.
 */
using Twinlink.Engine;
using Twinlink.Game.Content;

namespace Twinlink.Tests.Content;

/// <summary>
/// Writes every sprite, contact sheets and a mock play screen to the folder named by
/// TWINLINK_DUMP_ART, so the art can be looked at.
/// </summary>
public class ArtDump
{
    [DumpFact("TWINLINK_DUMP_ART")]
    public void Dump_art_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("TWINLINK_DUMP_ART")!;
        Directory.CreateDirectory(dir);
        var art = ArtBook.Build();
        // The sprite's name becomes the file name, so two sprites with one name would overwrite
        // each other.
        foreach (var s in art.AllSprites()) PngFile.Write(Path.Combine(dir, s.Name + ".png"), s.Width, s.Height, s.Pixels);

        var bg = Rgba.FromHex(0x5B6C9A);
        var tiles = art.spriteItem.Concat([art.SpriteRocket, art.SpriteFind, art.SpriteTime, art.SpriteSelected]).ToList();
        Sheet.Grid(tiles, 9, 1f, bg).Save(Path.Combine(dir, "sheet_tiles.png"));
        // At 40/96 a tile 96 px wide comes out 40 px wide, which shows whether the pictures can
        // still be told apart when small.
        Sheet.Grid(tiles, 9, 40f / 96f, bg).Save(Path.Combine(dir, "sheet_tiles_small.png"));
        var icons = Enum.GetValues<Icon>().Select(art.IconButton)
            .Concat([art.ToggleOn, art.ToggleOff, art.BadgeLife, art.BadgeHint, art.BadgeStar, art.BadgeTime, art.onStar, art.offStar, art.SpriteDot, art.SpriteFlyingRocket]).ToList();
        Sheet.Grid(icons, 8, 1f, bg).Save(Path.Combine(dir, "sheet_icons.png"));
        Sheet.Grid([art.ButtonGreen, art.ButtonOrange, art.ButtonBlue, art.ButtonRed, art.ButtonPurple, art.Ribbon, art.SliderBackground, .. art.spriteSliderList, art.CounterPill, art.TitlePlate], 2, 1f, bg)
            .Save(Path.Combine(dir, "sheet_buttons.png"));
        Sheet.Grid([.. art.spriteBG, art.MenuBackground], 7, 1f, bg).Save(Path.Combine(dir, "sheet_backgrounds.png"));
        Sheet.Grid([art.Panel, art.TopBar], 2, 1f, bg).Save(Path.Combine(dir, "sheet_panel.png"));
        MockScreen(art).Save(Path.Combine(dir, "mock_play.png"));
        MockMenu(art).Save(Path.Combine(dir, "mock_menu.png"));
    }

    /// <summary>Roughly what a play screen looks like: a 7x10 board of 56 px tiles.</summary>
    private static Sheet MockScreen(ArtBook art)
    {
        var s = new Sheet(540, 960, Rgba.Black);
        s.Draw(art.spriteBG[3], 0, 0, 540, 960);
        s.Draw(art.TopBar, 0, 0, 540, 112);
        s.Draw(art.SliderBackground, 60, 120, 420, 48);
        // The bar starts 6 px inside its background and is drawn 300 px wide, short of the far
        // end, like a time bar that has partly run down.
        s.Draw(art.spriteSliderList[2], 66, 126, 300, 36);
        s.Draw(art.CounterPill, 20, 26, 200, 60);
        s.Draw(art.BadgeStar, 24, 24, 64, 64);
        s.Draw(art.ButtonHint, 430, 10, 90, 90);
        int code = 0;
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 8; c++)
            {
                int x = 46 + c * 56, y = 200 + r * 60;
                // The first test that matches wins: code 5 gives a rocket, 9 a find tile, 20 a
                // time tile. For the rest, 7 and 32 share no factor, so code * 7 % 32 runs through
                // 32 different pictures before repeating: 0, 7, 14, 21 and so on.
                var sprite = code % 23 == 5 ? art.SpriteRocket : code % 31 == 9 ? art.SpriteFind : code % 37 == 20 ? art.SpriteTime : art.spriteItem[code * 7 % 32];
                s.Draw(sprite, x, y, 56, 56);
                if (code == 12 || code == 30) s.Draw(art.SpriteSelected, x, y, 56, 56);
                code++;
            }
        return s;
    }

    private static Sheet MockMenu(ArtBook art)
    {
        var s = new Sheet(540, 960, Rgba.Black);
        s.Draw(art.MenuBackground, 0, 0, 540, 960);
        s.Draw(art.TitlePlate, 20, 120, 500, 250);
        s.Draw(art.ButtonGreen, 90, 480, 360, 96);
        s.Draw(art.ButtonOrange, 90, 600, 360, 96);
        s.Draw(art.ButtonSettings, 90, 760, 96, 96);
        s.Draw(art.ButtonLeaderboard, 222, 760, 96, 96);
        s.Draw(art.ButtonRate, 354, 760, 96, 96);
        return s;
    }
}

/// <summary>A float picture for laying sprites out; draws them scaled by area averaging
/// (roughly how a shrunk texture looks on screen).</summary>
internal sealed class Sheet
{
    private readonly int w, h;
    /// <summary>
    /// Three floats a pixel, row by row, with no alpha: the sheet itself is always opaque.
    /// </summary>
    private readonly float[] px;

    public Sheet(int w, int h, Rgba fill)
    {
        this.w = w;
        this.h = h;
        px = new float[w * h * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = fill.r; px[i + 1] = fill.g; px[i + 2] = fill.b; }
    }

    public static Sheet Grid(IReadOnlyList<Sprite> sprites, int columns, float scale, Rgba background, int gap = 8)
    {
        // Cells take the size of the largest sprite, so smaller ones sit at the top left of
        // theirs. An empty list makes Max throw.
        int cellW = (int)(sprites.Max(s => s.Width) * scale) + gap, cellH = (int)(sprites.Max(s => s.Height) * scale) + gap;
        // Division rounded up, so a part-filled last row gets its space: 10 sprites in 4 columns
        // give 13 / 4 = 3 rows.
        int rows = (sprites.Count + columns - 1) / columns;
        var sheet = new Sheet(Math.Min(columns, sprites.Count) * cellW + gap, rows * cellH + gap, background);
        for (int n = 0; n < sprites.Count; n++)
            sheet.Draw(sprites[n], gap + n % columns * cellW, gap + n / columns * cellH, (int)(sprites[n].Width * scale), (int)(sprites[n].Height * scale));
        return sheet;
    }

    /// <summary>
    /// Parts that fall outside the sheet are skipped, so a sprite may hang over an edge.
    /// </summary>
    public void Draw(Sprite s, int x0, int y0, int dw, int dh)
    {
        float fx = s.Width / (float)dw, fy = s.Height / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            if (y0 + y < 0 || y0 + y >= h) continue;
            // The source rows this target row covers, the end not included. Max keeps at least one
            // when enlarging: at double size, rows 0 and 1 both read source row 0. Shrinking 96 to
            // 56, row 0 reads source row 0 and row 1 averages rows 1 and 2.
            int sy0 = (int)(y * fy), sy1 = Math.Max(sy0 + 1, (int)((y + 1) * fy));
            for (int x = 0; x < dw; x++)
            {
                if (x0 + x < 0 || x0 + x >= w) continue;
                int sx0 = (int)(x * fx), sx1 = Math.Max(sx0 + 1, (int)((x + 1) * fx));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < Math.Min(sy1, s.Height); sy++)
                    for (int sx = sx0; sx < Math.Min(sx1, s.Width); sx++)
                    {
                        int j = (sy * s.Width + sx) * 4;
                        float al = s.Pixels[j + 3] / 255f;
                        // Colour is weighted by alpha before averaging, so the hidden colour of
                        // clear pixels does not tint the edges.
                        r += s.Pixels[j] / 255f * al; g += s.Pixels[j + 1] / 255f * al; b += s.Pixels[j + 2] / 255f * al; a += al;
                        n++;
                    }
                if (n == 0) continue;
                r /= n; g /= n; b /= n; a /= n;
                int i = ((y0 + y) * w + x0 + x) * 3;
                // The colour already carries its alpha, so it is added as it is and only the
                // sheet's old colour is scaled by what shows through.
                px[i] = r + px[i] * (1 - a); px[i + 1] = g + px[i + 1] * (1 - a); px[i + 2] = b + px[i + 2] * (1 - a);
            }
        }
    }

    public void Save(string path)
    {
        var bytes = new byte[w * h * 4];
        for (int i = 0, j = 0; i < px.Length; i += 3, j += 4)
        {
            // Clamped before the cast, because a value of 256 would wrap to 0 and turn a bright
            // pixel dark.
            bytes[j] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255), 0, 255);
            bytes[j + 1] = (byte)Math.Clamp((int)MathF.Round(px[i + 1] * 255), 0, 255);
            bytes[j + 2] = (byte)Math.Clamp((int)MathF.Round(px[i + 2] * 255), 0, 255);
            bytes[j + 3] = 255;
        }
        PngFile.Write(path, w, h, bytes);
    }
}
