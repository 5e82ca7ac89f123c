namespace Lumora.Platform;

/// <summary>The single source of randomness for game rules.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, n); n must be positive.</summary>
    int Next(int n);
}
