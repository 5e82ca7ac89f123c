using Lumora.Platform;

namespace Lumora.Tests.Fixtures;

/// <summary>Draws the given values in order, then falls back to a seeded source; each value must fit its draw.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private readonly Queue<int> queue = new(values);
    private readonly SeededRandom rest = new(7);

    public List<int> Ranges { get; } = new();

    public int Next(int n)
    {
        Ranges.Add(n);
        if (queue.Count == 0)
        {
            return rest.Next(n);
        }

        var v = queue.Dequeue();
        return v < n ? v : throw new InvalidOperationException($"The scripted draw {v} does not fit a draw from [0, {n}).");
    }
}
