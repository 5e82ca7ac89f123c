using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Asks the engine for a frame rate when its screen starts.</summary>
public sealed class SetFps : Behaviour
{
    public int fps = 60;

    protected override void OnStart() => Host.SetTargetFps(fps);
}
