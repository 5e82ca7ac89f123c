namespace Lumora.Platform;

/// <summary>What a host needs from the machine it runs on: a clock, input, sound output and a screen.</summary>
public interface IPlatformBackend
{
    IClock Clock { get; }

    IAudioOutput Audio { get; }

    /// <summary>The input of the frame about to run, in logical screen pixels (origin top left, y down).</summary>
    InputSample ReadInput();

    /// <summary>Draws the live scene; the headless backend draws nothing.</summary>
    void Draw(GameHost host);

    /// <summary>The frame rate the game asks for.</summary>
    void SetTargetFps(int fps);
}
