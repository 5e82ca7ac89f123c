using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Shuffles lists with its own process-wide generator, apart from the game's random source.</summary>
public static class ListShuffle
{
    private static Random? rng;
    private static int? seed;

    static ListShuffle()
    {
        ProcessStatics.Register(() =>
        {
            rng = null;
            seed = null;
        });
    }

    /// <summary>Fixes the generator's seed (tests, tools and --seed); otherwise it is seeded from the time at first use.</summary>
    public static void Seed(int value)
    {
        seed = value;
        rng = new Random(value);
    }

    /// <summary>Fisher–Yates from the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        rng ??= seed is { } s ? new Random(s) : new Random(Environment.TickCount);
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
