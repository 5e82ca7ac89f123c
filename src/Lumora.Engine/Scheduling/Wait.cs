namespace Lumora.Platform;

/// <summary>What a routine yields to say how long it suspends. Yielding null is the same as <see cref="NextFrame"/>.</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame's routine phase.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame in which at least <paramref name="seconds"/> have passed; 0 waits one frame.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait
    {
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
