using Raylib_cs;

// The least a Raylib-cs program does to show something: open a 540x960 window, present one
// cleared frame, close. The game's whole run is timed against this one.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(24, 28, 40, 255));
Raylib.EndDrawing();
Raylib.CloseWindow();
