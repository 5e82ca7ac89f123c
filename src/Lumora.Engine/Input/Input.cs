using System.Numerics;

namespace Lumora.Platform;

/// <summary>The primary pointer as the game sees it in the current frame.</summary>
public sealed class Input
{
    // A press and release that came inside one frame are played one frame apart, so every reader sees the
    // click; what is still waiting goes before anything newer.
    private readonly Queue<InputSample> waiting = new();

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Logical screen pixels, origin at the top left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer was in the frame before, so a fast stroke is judged by the whole path it took.</summary>
    public Vector2 PreviousPointerPosition { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>Esc on the desktop: the player asks to pause or go back.</summary>
    public bool BackPressed { get; private set; }

    public GameKeys Keys { get; private set; }

    public bool KeyPressed(GameKeys key) => (Keys & key) != 0;

    internal void BeginFrame(InputSample s)
    {
        if (waiting.Count > 0 && !s.PointerPressed && !s.PointerReleased)
        {
            var next = waiting.Dequeue();
            Apply(next with { Wheel = next.Wheel + s.Wheel, BackPressed = next.BackPressed || s.BackPressed, Keys = next.Keys | s.Keys });
            return;
        }

        if (s.PointerPressed && s.PointerReleased)
        {
            var press = s with { PointerReleased = false, PointerHeld = true };
            var release = new InputSample(false, true, false, s.PointerPosition);
            if (s.PointerHeld)
            {
                // Still down at the end of the frame: it was let go and pressed again.
                release = s with { PointerPressed = false, PointerHeld = false };
                press = new InputSample(true, false, true, s.PointerPosition);
                waiting.Enqueue(release);
                waiting.Enqueue(press);
            }
            else
            {
                waiting.Enqueue(press);
                waiting.Enqueue(release);
            }
        }
        else
        {
            waiting.Enqueue(s);
        }

        Apply(waiting.Dequeue());
    }

    private void Apply(InputSample s)
    {
        PreviousPointerPosition = PointerPosition;
        PointerDown = s.PointerPressed;
        PointerUp = s.PointerReleased;
        PointerHeld = s.PointerHeld;
        PointerPosition = s.PointerPosition;
        Wheel = s.Wheel;
        BackPressed = s.BackPressed;
        Keys = s.Keys;
    }
}
