namespace Stumpora.Tests;

/// <summary>
/// raylib keeps one window per process: two tests opening theirs at once crash the test host, so
/// the tests that open a window run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeWindowCollection
{
    public const string Name = "Native window";
}
