using System.Numerics;

namespace Lumora.Platform;

/// <summary>Pointer input given by a script, one action per frame; between actions the pointer stays put.</summary>
public sealed class ScriptedPointer
{
    private readonly Queue<InputSample> queue = new();
    private bool held;
    private Vector2 position;

    public bool HasPending => queue.Count > 0;

    public ScriptedPointer Press(Vector2 screen)
    {
        held = true;
        position = screen;
        queue.Enqueue(new InputSample(true, false, true, screen));
        return this;
    }

    public ScriptedPointer MoveTo(Vector2 screen)
    {
        position = screen;
        queue.Enqueue(new InputSample(false, false, held, screen));
        return this;
    }

    public ScriptedPointer Release()
    {
        held = false;
        queue.Enqueue(new InputSample(false, true, false, position));
        return this;
    }

    /// <summary>Press and release in the same place, in two frames.</summary>
    public ScriptedPointer Click(Vector2 screen) => Press(screen).Release();

    /// <summary>Press and release in the same place inside one frame, as a quick click or a synthetic one comes.</summary>
    public ScriptedPointer Tap(Vector2 screen)
    {
        held = false;
        position = screen;
        queue.Enqueue(new InputSample(true, true, false, screen));
        return this;
    }

    public ScriptedPointer Key(GameKeys keys)
    {
        queue.Enqueue(new InputSample(false, false, held, position, 0f, false, keys));
        return this;
    }

    /// <summary>A frame in which nothing happens.</summary>
    public ScriptedPointer Idle()
    {
        queue.Enqueue(new InputSample(false, false, held, position));
        return this;
    }

    public ScriptedPointer Scroll(float notches)
    {
        queue.Enqueue(new InputSample(false, false, held, position, notches));
        return this;
    }

    public ScriptedPointer Back()
    {
        queue.Enqueue(new InputSample(false, false, held, position, 0f, true));
        return this;
    }

    /// <summary>The next frame's sample: the next scripted action, or the pointer staying where it is.</summary>
    public InputSample Next() => queue.Count > 0 ? queue.Dequeue() : new InputSample(false, false, held, position);
}
