namespace Tarvel.Tests;

/// <summary>Tests that open the one Raylib window of the process run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
