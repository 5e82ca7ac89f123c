namespace Lumora.Platform;

/// <summary>
/// The backend of tests and tools: a manual clock that moves with the frames, scripted input,
/// sound that is only recorded, and no drawing.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend, IFrameObserver
{
    public ManualClock ManualClock { get; } = new();

    public IClock Clock => ManualClock;

    public ScriptedPointer Pointer { get; } = new();

    public RecordingAudioOutput RecordedAudio { get; } = new();

    public IAudioOutput Audio => RecordedAudio;

    public int TargetFps { get; private set; } = 60;

    public InputSample ReadInput() => Pointer.Next();

    public void Draw(GameHost host)
    {
    }

    public void SetTargetFps(int fps) => TargetFps = fps;

    public void FrameStarting(float dt) => ManualClock.Advance(dt);
}
