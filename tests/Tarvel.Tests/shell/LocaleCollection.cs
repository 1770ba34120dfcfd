namespace Tarvel.Tests;

/// <summary>
/// The selected language and the catalogue are process-wide. Tests that configure them run in this
/// collection, which xunit runs on its own after the parallel ones, so no other test ever sees a
/// language it did not ask for. Each such test resets the state when it ends.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocaleCollection
{
    public const string Name = "Process-wide language";
}
