namespace Durak.Desktop.Tests;

/// <summary>Tests that set or depend on the process-wide backend run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BackendCollection
{
    public const string NAME = "Process-wide backend";
}
