namespace Lumora.Platform;

/// <summary>
/// The backend of tests and tools: a manual clock that moves with the frames, scripted input,
/// sound that is only recorded, and no drawing.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend, IFrameObserver
{
    public ManualClock ManualClock { get; private set; } = new();

    public IClock Clock => ManualClock;

    public ScriptedPointer Pointer { get; private set; } = new();

    public RecordingAudioOutput RecordedAudio { get; private set; } = new();

    public IAudioOutput Audio => RecordedAudio;

    public int TargetFps { get; private set; } = 60;

    public InputSample ReadInput() => Pointer.Next();

    public void Draw(GameHost host)
    {
    }

    public void SetTargetFps(int fps) => TargetFps = fps;

    public void FrameStarting(float dt) => ManualClock.Advance(dt);

    /// <summary>Back to a new backend's state: the clock at its start, no scripted input, nothing heard.</summary>
    public void Reset()
    {
        ManualClock = new();
        Pointer = new();
        RecordedAudio = new();
        TargetFps = 60;
    }
}
