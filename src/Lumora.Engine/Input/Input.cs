using System.Numerics;

namespace Lumora.Platform;

/// <summary>The primary pointer as the game sees it in the current frame.</summary>
public sealed class Input
{
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Logical screen pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>Esc on the desktop: the player asks to pause or go back.</summary>
    public bool BackPressed { get; private set; }

    internal void BeginFrame(InputSample s)
    {
        PointerDown = s.PointerPressed;
        PointerUp = s.PointerReleased;
        PointerHeld = s.PointerHeld;
        PointerPosition = s.PointerPosition;
        Wheel = s.Wheel;
        BackPressed = s.BackPressed;
    }
}
