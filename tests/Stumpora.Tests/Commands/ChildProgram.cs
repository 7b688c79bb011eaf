using System.Diagnostics;
using System.Text;

namespace Stumpora.Tests.Commands;

/// <summary>
/// One of the built programs (the game or the server) in a process of its own, under a home of
/// its own; its output is collected as it comes. Disposing kills what is still running.
/// </summary>
internal sealed class ChildProgram : IDisposable
{
    public const string Game = "Stumpora.dll";
    public const string Server = "Stumpora.Server.dll";

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    private ChildProgram(Process process) => _process = process;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    public int ExitCode => _process.ExitCode;

    /// <summary>Starts <paramref name="program"/>; <paramref name="environment"/> values of null remove the variable.</summary>
    public static ChildProgram Start(string program, IEnumerable<string> args, string home, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["STUMPORA_HOME"] = home;
        start.Environment["DOTNET_NOLOGO"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        var child = new ChildProgram(Process.Start(start)!);
        child._process.OutputDataReceived += (_, e) => Append(child._output, e.Data);
        child._process.ErrorDataReceived += (_, e) => Append(child._error, e.Data);
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs <paramref name="program"/> to its end; a run that outlives <paramref name="timeout"/> fails the test.</summary>
    public static async Task<ChildProgram> RunAsync(string program, IEnumerable<string> args, string home, IReadOnlyDictionary<string, string?>? environment = null, double timeout = 60)
    {
        var child = Start(program, args, home, environment);
        Assert.True(await child.ExitedWithinAsync(timeout), $"{program} {string.Join(' ', args)} still ran after {timeout} s; output: {child.Output} {child.Error}");
        return child;
    }

    /// <summary>Waits for a line of standard output that contains <paramref name="text"/>; returns it, or null when the program ended or the time ran out.</summary>
    public async Task<string?> WaitForLineAsync(string text, double seconds)
    {
        var until = Environment.TickCount64 + (long)(seconds * 1000);
        while (Environment.TickCount64 < until)
        {
            var line = Output.Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null)
            {
                return line.TrimEnd('\r');
            }
            if (_process.HasExited)
            {
                return null;
            }
            await Task.Delay(50);
        }
        return null;
    }

    /// <summary>Sends a signal as a terminal (INT) or a service manager (TERM) would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public async Task<bool> ExitedWithinAsync(double seconds)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (to)
        {
            to.Append(line).Append('\n');
        }
    }
}
