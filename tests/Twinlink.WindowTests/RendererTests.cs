using System.Text.Json;
using Twinlink.WindowTests.Harness;

namespace Twinlink.WindowTests;

/// <summary>The renderer, input and audio paths on the host's built-in test scene (--selftest-scene),
/// checked pixel by pixel. The scene's layout, for the default 540x960 window (96 px per world unit,
/// world origin at the window centre, canvas scale 1):
///   backdrop sprite over everything at depth 50;
///   a near blue tile at (0.3, 0) depth 5, created before a far red one at (-0.3, 0) depth 10;
///   at (±0.3, -2.5) depth 5, a green tile of sorting order 1 over a yellow one of order 0;
///   a blue 1 x 0.25 bar at (-1.5, 1) turned 30 degrees counter-clockwise;
///   a line 0.3 wide through (-2,2) (0,2) (2,2) (2,3), red to blue along its length;
///   sparks bursting at (0, 3.5);
///   UI: a yellow panel at (20,20) 200x60 with black text, a blue button at (320,20) 200x60,
///   a slider at (20,860) 500x60 at 0.6, inset 6, grey back, green fill.</summary>
public class RendererTests : IClassFixture<XServer>
{
    private static readonly (int, int, int) Backdrop = (40, 60, 90);
    private static readonly (int, int, int) Near = (40, 80, 220);
    private static readonly (int, int, int) Far = (220, 40, 40);
    private static readonly (int, int, int) Upper = (40, 200, 90);
    private static readonly (int, int, int) Lower = (240, 230, 60);
    private static readonly (int, int, int) Panel = (250, 200, 40);
    private static readonly (int, int, int) SliderBack = (60, 60, 60);
    private static readonly (int, int, int) SliderFill = (60, 200, 90);

    private readonly XServer x;

    public RendererTests(XServer x) { this.x = x; }

    private static (int x, int y) Px(float wx, float wy) => ((int)MathF.Round(270 + wx * 96), (int)MathF.Round(480 - wy * 96));

    [WindowFact]
    public void The_scene_is_drawn_far_to_near_with_lines_particles_and_the_canvas_on_top()
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--selftest-scene", "--window", "540x960", "--frames", "40" }, screenshotAtExit: true);
        var r = game.WaitForExit();
        Assert.True(r.exitCode == 0, r.ToString());
        var shot = game.ExitScreenshot();
        Assert.Equal((540, 960), (shot.width, shot.height));

        void Expect(string what, (int x, int y) at, (int, int, int) colour, int tolerance = 12) =>
            Assert.True(shot.Near(at.x, at.y, colour, tolerance), $"{what}: {shot.Describe(at.x, at.y)}, expected rgb{colour}");

        Expect("backdrop", Px(-2.5f, -1), Backdrop);
        Expect("overlap of near and far goes to the nearer tile", Px(0, 0), Near);
        Expect("far tile beside it", Px(-0.6f, 0), Far);
        Expect("same depth: higher sorting order on top", Px(0, -2.5f), Upper);
        Expect("same depth: lower sorting order beside it", Px(-0.6f, -2.5f), Lower);
        // Turned counter-clockwise, the bar's right end rises.
        Expect("turned bar, upper right", Px(-1.5f + 0.4f * MathF.Cos(MathF.PI / 6), 1 + 0.4f * MathF.Sin(MathF.PI / 6)), Near, 30);
        Expect("turned bar, not lower right", Px(-1.5f + 0.4f * MathF.Cos(MathF.PI / 6), 1 - 0.4f * MathF.Sin(MathF.PI / 6)), Backdrop);

        Expect("line starts red", Px(-1.9f, 2), (245, 0, 10), 20);
        Expect("line at 40% of its length", Px(0, 2), (153, 0, 102), 20);
        Expect("line ends blue", Px(2, 2.9f), (0, 0, 250), 20);
        Expect("the outer corner is filled by a round join", Px(2.08f, 1.92f), (51, 0, 204), 30);
        Expect("the join is round, not mitred", Px(2.13f, 1.87f), Backdrop);

        var (sx, sy) = Px(0, 3.5f);
        var sparks = 0;
        for (var y = sy - 90; y <= sy + 90; y++)
            for (var xx = sx - 90; xx <= sx + 90; xx++)
                if (!shot.Near(xx, y, Backdrop, 6)) sparks++;
        Assert.True(sparks > 30, $"sparks around the emitter: {sparks} pixels differ from the backdrop");

        Expect("panel", (24, 24), Panel);
        var ink = DarkPixels(shot, 20, 20, 220, 80);
        Assert.True(ink > 200, $"the panel's label is drawn: {ink} dark pixels");
        Expect("button", (330, 26), Near);

        Expect("slider inset shows the back", (23, 890), SliderBack);
        Expect("slider fill up to 60%", (200, 890), SliderFill);
        Expect("slider back beyond 60%", (400, 890), SliderBack);
    }

    [WindowFact]
    public void A_still_background_copied_onto_each_frame_looks_exactly_as_drawing_it()
    {
        // A played board on a fixed step, so two runs reach the same picture: the background copied
        // from the picture held (the game's way) against drawn every frame.
        var copied = DemoShot(150, "TWINLINK_BACKDROP", "copied");
        var drawn = DemoShot(150, "TWINLINK_BACKDROP", "drawn");

        Assert.True(copied.DistinctColours() > 1000, "a board with its background, not a cleared window");
        Assert.Equal(0, Differing(copied, drawn));
    }

    /// <summary>The exit screenshot of seed 5's demo on a fixed step after <paramref name="frames"/> frames, with one setting of the environment.</summary>
    private PngImage DemoShot(int frames, string variable, string value) => DemoShot(frames, variable, value, out _);

    private PngImage DemoShot(int frames, string variable, string value, out string log)
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--mode", "normal", "--demo", "--seed", "5", "--window", "540x960", "--frames", frames.ToString(), "--verbose" },
            new Dictionary<string, string?> { ["TWINLINK_FIXED_STEP"] = "1", [variable] = value }, screenshotAtExit: true);
        var r = game.WaitForExit();
        Assert.True(r.exitCode == 0, r.ToString());
        // Pairs were played, so the picture has a line, particles or slid tiles behind it.
        var pairs = System.Text.RegularExpressions.Regex.Match(r.stdout, "\"pairs\":(\\d+)");
        Assert.True(pairs.Success && int.Parse(pairs.Groups[1].Value) >= 2, r.stdout);
        log = game.LogText() + r.stderr;
        return game.ExitScreenshot();
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var differ = 0;
        for (var y = 0; y < a.height; y++)
            for (var xx = 0; xx < a.width; xx++)
                if (a[xx, y] != b[xx, y]) differ++;
        return differ;
    }

    [WindowTheory]
    [InlineData(150)] // a tile selected, the pair before it gone
    [InlineData(200)] // a pair breaking: line, particles, sliding
    public void A_window_drawn_only_on_change_shows_what_drawing_every_frame_shows(int frames)
    {
        // The exit screenshot is read back from the X server, so a change the loop failed to draw
        // would show as the older picture.
        var onChange = DemoShot(frames, "TWINLINK_DRAW", "changed", out var log);
        var always = DemoShot(frames, "TWINLINK_DRAW", "always");

        Assert.True(onChange.DistinctColours() > 1000, "a board, not a cleared window");
        Assert.Equal(0, Differing(onChange, always));
        // Most of those frames were drawn only where they changed, over the frame before them.
        var loop = System.Text.RegularExpressions.Regex.Match(log, @"(\d+) drawn, (\d+) of them in parts");
        Assert.True(loop.Success && int.Parse(loop.Groups[2].Value) > int.Parse(loop.Groups[1].Value) / 2, log);
    }

    [WindowFact]
    public void A_held_button_is_drawn_darker_and_the_canvas_follows_a_resized_window()
    {
        using var game = TwinlinkWindow.Start(x, "--selftest-scene", "--window", "540x960");
        var drawn = game.ScreenshotWhen(s => s.Near(420, 30, Near, 8));
        Assert.True(drawn.Near(420, 30, Near, 8), $"the button is drawn: {drawn.Describe(420, 30)}");

        game.Press(420, 50);
        var held = game.ScreenshotWhen(s => !s.Near(420, 30, Near, 8));
        game.Release();
        var released = game.ScreenshotWhen(s => s.Near(420, 30, Near, 8));

        Assert.True(held.Near(420, 30, (32, 64, 176), 8), $"held: {held.Describe(420, 30)}");
        Assert.True(held.Near(322, 50, Backdrop), $"held buttons shrink: {held.Describe(322, 50)}");
        Assert.True(released.Near(420, 30, Near, 8), $"released: {released.Describe(420, 30)}");

        game.Resize(270, 480);
        // Until the game draws at the new size, the window shows the corner of the old picture, where (115,45) is still panel.
        var small = game.ScreenshotWhen(s => s.width == 270 && s.Near(115, 45, Backdrop));
        Assert.Equal((270, 480), (small.width, small.height));
        Assert.True(small.Near(135, 240, Near), $"world scaled with the window: {small.Describe(135, 240)}");
        Assert.True(small.Near(105, 35, Panel), $"canvas at half scale: {small.Describe(105, 35)}");
        Assert.True(small.Near(115, 45, Backdrop), $"canvas at half scale: {small.Describe(115, 45)}");

        var r = game.Stop();
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal("", r.stdout.Trim());
    }

    [WindowFact]
    public void F11_toggles_a_full_screen_window_and_back()
    {
        using var game = TwinlinkWindow.Start(x, "--selftest-scene", "--window", "540x960");
        game.WaitForWindow();
        var screen = game.DisplaySize();

        game.Key("F11");
        Assert.True(TwinlinkWindow.WaitUntil(() => game.WindowSize() == screen), $"full screen: {game.WindowSize()} on a {screen} display");
        // The picture follows: the world's centre is still the near tile.
        var shot = game.ScreenshotWhen(s => s.Near(screen.width / 2, screen.height / 2, Near));
        Assert.True(shot.Near(screen.width / 2, screen.height / 2, Near), shot.Describe(screen.width / 2, screen.height / 2));

        game.Key("F11");
        Assert.True(TwinlinkWindow.WaitUntil(() => game.WindowSize() == (540, 960)), $"back to a window: {game.WindowSize()}");
        Assert.True(game.Stop().exitCode == 0);
    }

    [WindowFact]
    public void Without_fontconfig_the_labels_fall_back_to_the_built_in_font()
    {
        var noTools = Directory.CreateTempSubdirectory("twinlink-nopath-").FullName;
        try
        {
            // A cache of its own: a font file remembered from an earlier start would spare the lookup.
            using var game = TwinlinkWindow.Start(x, new[] { "--selftest-scene", "--window", "540x960", "--frames", "20" },
                new Dictionary<string, string?> { ["PATH"] = noTools, ["XDG_CACHE_HOME"] = noTools }, screenshotAtExit: true);

            var r = game.WaitForExit();

            Assert.True(r.exitCode == 0, r.ToString());
            Assert.Single(game.LogText().Split('\n'), l => l.Contains("font:"));
            var shot = game.ExitScreenshot();
            Assert.True(DarkPixels(shot, 20, 20, 220, 80) > 100, "the panel's label is drawn");
        }
        finally { Directory.Delete(noTools, recursive: true); }
    }

    private static int DarkPixels(PngImage shot, int x0, int y0, int x1, int y1)
    {
        var ink = 0;
        for (var y = y0; y < y1; y++)
            for (var xx = x0; xx < x1; xx++)
                if (shot.Near(xx, y, (0, 0, 0), 60)) ink++;
        return ink;
    }

    [WindowFact]
    public void Sounds_and_a_looping_music_stream_play_through_a_sound_card()
    {
        using var game = TwinlinkWindow.Start(x, new[] { "--selftest-scene", "--window", "540x960", "--frames", "300" }, TwinlinkWindow.NullSoundCard());

        var r = game.WaitForExit();

        Assert.True(r.exitCode == 0, r.ToString());
        Assert.False(game.LogText().Contains("audio:"), $"ALSA's null device did not play (is libasound2 installed?)\n{game.LogText()}");
        using var json = JsonDocument.Parse(Assert.Single(r.stdoutLines));
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
    }
}
