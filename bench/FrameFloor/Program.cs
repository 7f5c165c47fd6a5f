using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Frame work (start of the frame to its present) of a 540x960 window drawing, frame after frame:
//   clear        the window cleared, nothing else
//   background   cleared, then one filtered picture over the whole window (the game's background)
//   flat         the same picture unfiltered and unblended, the cheapest a full-window picture gets
//   tiles        background, then 72 small pictures from one texture (a 9x8 board)
//   switching    background, then 72 small pictures alternating between two textures, so every one
//                is a draw call of its own (as a frame of sprites from separate textures is)
//   copied       the cleared window and the picture drawn once into a texture, copied onto each
//                frame (a framebuffer blit) instead of cleared and drawn: what the game does with a
//                still background
//   copied-tiles that copy, then the 72 tiles
// Prints p50 and p99 in ms of 300 frames after 60 left out. Run with LP_NUM_THREADS=1 and without.
//   frame-floor [clear|background|flat|tiles|switching|copied|copied-tiles ...]
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "frame floor");
var backgroundImage = Raylib.GenImageGradientLinear(1024, 1024, 0, new Color(10, 20, 30, 255), new Color(200, 100, 50, 255));
var background = Raylib.LoadTextureFromImage(backgroundImage);
Raylib.SetTextureFilter(background, TextureFilter.Bilinear);
var tileImage = Raylib.GenImageChecked(96, 96, 8, 8, Color.Red, new Color(0, 0, 255, 128));
var tile = Raylib.LoadTextureFromImage(tileImage);
Raylib.SetTextureFilter(tile, TextureFilter.Bilinear);
var other = Raylib.LoadTextureFromImage(tileImage);
Raylib.SetTextureFilter(other, TextureFilter.Bilinear);

// The backdrop drawn once into a picture of the window's size, then copied onto each frame.
var backdrop = Raylib.LoadRenderTexture(540, 960);
Raylib.BeginTextureMode(backdrop);
Raylib.ClearBackground(new Color(24, 28, 40, 255));
Raylib.DrawTexturePro(background, new Rectangle(0, 0, 1024, 1024), new Rectangle(0, 0, 540, 960), default, 0, Color.White);
Raylib.EndTextureMode();

var cases = args.Length > 0 ? args : new[] { "clear", "background", "flat", "tiles", "switching", "copied", "copied-tiles" };
foreach (var name in cases)
{
    var times = new List<double>();
    var clock = new Stopwatch();
    for (var f = 0; f < 360; f++)
    {
        clock.Restart();
        Raylib.BeginDrawing();
        if (name.StartsWith("copied"))
        {
            Rlgl.BindFramebuffer(0x8CA8, backdrop.Id);
            Rlgl.BindFramebuffer(0x8CA9, 0);
            Gl.BlitFramebuffer(0, 0, 540, 960, 0, 0, 540, 960, 0x4000);
            Rlgl.BindFramebuffer(0x8D40, 0);
        }
        else Raylib.ClearBackground(new Color(24, 28, 40, 255));
        if (name == "flat")
        {
            Raylib.SetTextureFilter(background, TextureFilter.Point);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (name != "clear" && !name.StartsWith("copied")) Raylib.DrawTexturePro(background, new Rectangle(0, 0, 1024, 1024), new Rectangle(0, 0, 540, 960), default, 0, Color.White);
        if (name == "flat")
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.SetTextureFilter(background, TextureFilter.Bilinear);
        }
        if (name is "tiles" or "switching" or "copied-tiles")
        {
            for (var i = 0; i < 72; i++)
            {
                var t = name == "switching" && i % 2 == 1 ? other : tile;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, 96, 96), new Rectangle(20 + i % 9 * 56, 200 + i / 9 * 64, 54, 62), default, 0, Color.White);
            }
        }
        Raylib.EndDrawing();
        if (f >= 60) times.Add(clock.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
    Console.WriteLine($"{name,-10} p50 {Ms(times[times.Count / 2])} p99 {Ms(times[(int)(times.Count * 0.99)])} ms");
}
Raylib.CloseWindow();

static partial class Gl
{
    // Raylib-cs declares this one without its arguments.
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh, int mask);
}
