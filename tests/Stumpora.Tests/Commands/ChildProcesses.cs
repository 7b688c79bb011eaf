namespace Stumpora.Tests.Commands;

/// <summary>
/// Tests that start the built programs as processes of their own run alone, after the others:
/// their start-ups would otherwise eat the real-time margins of the in-process login tests.
/// </summary>
[CollectionDefinition(nameof(ChildProcesses), DisableParallelization = true)]
public sealed class ChildProcesses;
