namespace Lumora.LevelTool;

/// <summary>A small generator whose sequence never changes between runtimes, so a seed always gives the same levels.</summary>
public struct Rng(ulong seed)
{
    private ulong state = seed;

    public static Rng For(int seed, int stream) => new((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)stream * 0xBF58476D1CE4E5B9UL);

    /// <summary>Uniform in [0, n).</summary>
    public int Next(int n)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)n);
    }

    public bool Chance(int percent) => Next(100) < percent;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
