using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a Raylib-cs program does to show something: open a 540x960 window, present one
// cleared frame, close. The game's whole run is timed against this one. With --timing it prints
// the seconds from process start to that frame being presented, as the game's --verbose does.
// With --seconds N it goes on clearing and presenting 60 frames a second for N seconds: what a
// window that draws every frame costs, for the game's resting figures (bench/idle.py).
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(24, 28, 40, 255));
Raylib.EndDrawing();
if (args.Contains("--timing"))
{
    using var self = Process.GetCurrentProcess();
    var s = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    Console.Error.WriteLine($"first frame presented at {s.ToString("0.000", CultureInfo.InvariantCulture)} s");
}
var at = Array.IndexOf(args, "--seconds");
if (at >= 0 && at + 1 < args.Length)
{
    var seconds = double.Parse(args[at + 1], CultureInfo.InvariantCulture);
    Raylib.SetTargetFPS(60);
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 28, 40, 255));
        Raylib.EndDrawing();
    }
}
Raylib.CloseWindow();
