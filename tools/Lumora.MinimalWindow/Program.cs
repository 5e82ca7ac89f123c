using Raylib_cs;

// The yardstick of the start-up benchmark: the game's window with nothing in it, for one frame (or the number
// of frames given), then closed.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(450, 800, "Lumora");
Raylib.SetTargetFPS(60);
for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}

Raylib.CloseWindow();
