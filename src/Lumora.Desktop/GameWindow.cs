using Lumora.Platform;
using Raylib_cs;

namespace Lumora.Desktop;

/// <summary>
/// The game's raylib window, opened before anything else the game makes: everything else can be made on workers
/// while it opens. Closing it ends the GL context, so what holds textures is let go first.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private GameWindow()
    {
    }

    /// <summary>Opens the window; a machine without a screen gets <see cref="WindowUnavailableException"/> with a clear message.</summary>
    public static GameWindow Open()
    {
        // raylib cannot recover when its window library finds no display (it crashes a moment later).
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            throw new WindowUnavailableException(reason);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight, "Lumora");
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("No window could be opened; on a machine without a screen, run under xvfb-run -a.");
        }

        Raylib.SetWindowMinSize(GameHost.ScreenWidth / 8, GameHost.ScreenHeight / 8);
        // Esc belongs to the game (pause, back); closing is the window's job.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return new GameWindow();
    }

    public void Dispose() => Raylib.CloseWindow();
}
