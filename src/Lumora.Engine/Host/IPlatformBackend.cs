using System.Numerics;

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

/// <summary>
/// One frame of the primary pointer and the few keys the game listens to. A press and a release in the same
/// frame are both set; <see cref="PointerHeld"/> then tells their order (up at the end: the press came first).
/// </summary>
public readonly record struct InputSample(
    bool PointerPressed,
    bool PointerReleased,
    bool PointerHeld,
    Vector2 PointerPosition,
    float Wheel = 0f,
    bool BackPressed = false,
    GameKeys Keys = GameKeys.None);

/// <summary>The keys of keyboard play, as pressed this frame.</summary>
[Flags]
public enum GameKeys
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,

    /// <summary>Enter or Space.</summary>
    Confirm = 16,
}
