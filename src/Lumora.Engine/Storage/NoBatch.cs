namespace Lumora.Platform;

/// <summary>The batch of a store that has nothing to write.</summary>
internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose()
    {
    }
}
