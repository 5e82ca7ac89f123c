using Xunit;

namespace Lumora.Tests;

/// <summary>Tests that change what the whole process shares (the console), run with nothing beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "Process";
}
