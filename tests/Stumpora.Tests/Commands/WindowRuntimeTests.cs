using System.Reflection;
using System.Text.Json;

namespace Stumpora.Tests.Commands;

/// <summary>The runtime settings the window's process is built with, which nothing else would notice were gone.</summary>
public sealed class WindowRuntimeTests
{
    [Fact]
    public void The_game_runs_on_a_young_generation_of_at_most_4_MiB()
    {
        var (file, properties) = GameProperties();
        Assert.True(properties.TryGetProperty("System.GC.Gen0MaxBudget", out var budget), $"{file} has no young-generation ceiling");
        Assert.InRange(budget.GetInt64(), 1, 4L * 1024 * 1024);
        // The runtime knows the setting by that name (it lists it among its own).
        Assert.Contains("GCGen0MaxBudget", GC.GetConfigurationVariables().Keys);
    }

    [Fact]
    public void The_game_runs_without_the_profiling_tier()
    {
        var (file, properties) = GameProperties();
        Assert.True(properties.TryGetProperty("System.Runtime.TieredPGO", out var pgo), $"{file} leaves the profiling tier on");
        Assert.False(pgo.GetBoolean());
    }

    // The window's connection must not name the web host's types: the runtime would load ASP.NET Core
    // into the window's process for them, though its services run in a child.
    [Fact]
    public void The_windows_connection_to_its_services_names_no_web_host_type()
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var type = typeof(GameServicesConnection);
        var named = type.GetFields(All).Select(f => (f.Name, f.FieldType))
            .Concat(type.GetMethods(All).SelectMany(m => m.GetParameters().Select(p => (m.Name, p.ParameterType)).Append((m.Name, m.ReturnType))))
            .Concat(type.GetConstructors(All).SelectMany(c => c.GetParameters().Select(p => (c.Name, p.ParameterType))))
            .Where(n => Mentions(n.Item2, "Microsoft.AspNetCore"))
            .Select(n => n.Item1);
        Assert.Empty(named);
    }

    private static bool Mentions(Type type, string assemblyPrefix) =>
        type.Assembly.GetName().Name!.StartsWith(assemblyPrefix, StringComparison.Ordinal)
        || (type.IsGenericType && type.GetGenericArguments().Any(a => Mentions(a, assemblyPrefix)))
        || (type.HasElementType && Mentions(type.GetElementType()!, assemblyPrefix));

    private static (string File, JsonElement Properties) GameProperties()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Stumpora.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(file));
        return (file, config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").Clone());
    }
}
