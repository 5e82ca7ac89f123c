using Lumora.Tests.Fixtures;

namespace Lumora.Benchmarks;

/// <summary>The level the figures are measured on: 9 × 9, six colours, every cell a random candy.</summary>
public static class Boards
{
    public static readonly string Open = string.Join(" / ", Enumerable.Repeat("? ? ? ? ? ? ? ? ?", 9));

    public static BoardFixture NewOpenBoard(int seed) => BoardFixture.Create(Open, seed: seed);
}
