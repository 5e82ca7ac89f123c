/*
 * Draws from 0 up to but excluding n; equal seeds repeat the same sequence.
 */
namespace Lumora.Platform;

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public SeededRandom()
        : this(Environment.TickCount)
    {
    }

    public int Next(int n)
    {
        // Random.Next(0) would return 0 without complaint, so zero is refused here.
        if (n <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "The range of a random draw must hold at least one value.");
        }

        return random.Next(n);
    }
}
