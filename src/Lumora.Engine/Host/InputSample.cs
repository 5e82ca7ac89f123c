using System.Numerics;

namespace Lumora.Platform;

/// <summary>One frame of the primary pointer and the few keys the game listens to.</summary>
public readonly record struct InputSample(
    bool PointerPressed,
    bool PointerReleased,
    bool PointerHeld,
    Vector2 PointerPosition,
    float Wheel = 0f,
    bool BackPressed = false);
