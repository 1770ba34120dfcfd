namespace Tarvel.Engine.Tests;

/// <summary>Raylib allows one window per process: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }
