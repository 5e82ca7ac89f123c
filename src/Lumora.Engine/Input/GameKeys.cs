namespace Lumora.Platform;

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
