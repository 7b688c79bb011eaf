namespace Stumpora.Tests;

/// <summary>
/// Simulations keep every core busy for seconds: they run on their own, so that tests bounded
/// in real time (the ones that wait for web answers) are not starved meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SimulationCollection
{
    public const string Name = "Simulations";
}
