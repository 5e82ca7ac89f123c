using Lumora.Platform;

namespace Lumora.Board;

/// <summary>Shuffles lists with a generator of its own (one per host), apart from the game's random source.</summary>
public static class ListShuffle
{
    private static readonly HostLocal<Generator> Current = new(() => new Generator());

    /// <summary>Fixes the generator's seed (tests, tools and --seed); otherwise it is seeded from the time at first use.</summary>
    public static void Seed(int value)
    {
        var g = Current.Value;
        g.Seed = value;
        g.Rng = new Random(value);
    }

    /// <summary>Fisher–Yates from the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var g = Current.Value;
        var rng = g.Rng ??= g.Seed is { } s ? new Random(s) : new Random(Environment.TickCount);
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    private sealed class Generator
    {
        public Random? Rng { get; set; }

        public int? Seed { get; set; }
    }
}
