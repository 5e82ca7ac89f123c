using Lumora.Platform;

namespace Lumora.Tests.Fixtures;

/// <summary>Draws given by the test, in order; a draw the test did not plan for fails it (the test proves no draw happens).</summary>
public sealed class StrictRandom(params int[] draws) : IRandomSource
{
    private readonly Queue<int> queue = new(draws);

    /// <summary>The range of every draw made, in order.</summary>
    public List<int> Ranges { get; } = new();

    public int Next(int n)
    {
        Ranges.Add(n);
        if (queue.Count == 0)
        {
            throw new InvalidOperationException($"An unplanned random draw in [0, {n}).");
        }

        var v = queue.Dequeue();
        if (v < 0 || v >= n)
        {
            throw new InvalidOperationException($"The planned draw {v} is outside [0, {n}).");
        }

        return v;
    }
}
