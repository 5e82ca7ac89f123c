using System.Numerics;

namespace Lumora.Platform;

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
