using System.Text.Json;

namespace Stumpora.Tests.Commands;

/// <summary>The runtime settings the window's process is built with, which nothing else would notice were gone.</summary>
public sealed class WindowRuntimeTests
{
    [Fact]
    public void The_game_runs_on_a_young_generation_of_at_most_4_MiB()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Stumpora.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(file));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(properties.TryGetProperty("System.GC.Gen0MaxBudget", out var budget), $"{file} has no young-generation ceiling");
        Assert.InRange(budget.GetInt64(), 1, 4L * 1024 * 1024);
        // The runtime knows the setting by that name (it lists it among its own).
        Assert.Contains("GCGen0MaxBudget", GC.GetConfigurationVariables().Keys);
    }
}
