namespace Lumora.Platform;

/// <summary>The current local date and time; the only way game rules learn what time it is.</summary>
public interface IClock
{
    DateTime Now { get; }
}
