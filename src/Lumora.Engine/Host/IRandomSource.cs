namespace Lumora.Platform;

/// <summary>The single source of randomness for game rules.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, n); n must be positive.</summary>
    int Next(int n);
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public SeededRandom()
        : this(Environment.TickCount)
    {
    }

    public int Next(int n)
    {
        if (n <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "The range of a random draw must hold at least one value.");
        }

        return random.Next(n);
    }
}
