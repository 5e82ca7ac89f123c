namespace Lumora.Platform;

/// <summary>A clock that moves only when told to: by the headless host's frames, or by a test.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public ManualClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan span) => Now += span;

    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
