using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;

namespace Stumpora;

/// <summary>
/// The window's embedded services running in a child process (<see cref="ServicesChild"/>), so
/// the window's own process holds only the game. Its standard input stays open while the game
/// runs; closing it stops the services.
/// </summary>
internal sealed class ServicesProcess : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(15);

    private readonly Process _process;
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TextWriter _output;
    private bool _disposed;

    private ServicesProcess(Process process, TextWriter output)
    {
        _process = process;
        _output = output;
    }

    /// <summary>Completes once the services answer; faults with a <see cref="ServicesStartException"/> when they could not start.</summary>
    public Task Started => _started.Task;

    public int ProcessId => _process.Id;

    /// <summary>
    /// Starts the services on the loopback <paramref name="port"/>; <paramref name="serverArgs"/>
    /// go to the server, through the child's standard input. What the services print goes on to <paramref name="output"/>.
    /// </summary>
    public static ServicesProcess Start(int port, IReadOnlyList<string> serverArgs, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(serverArgs);
        var start = StartInfo(typeof(ServicesProcess).Assembly.Location, Environment.ProcessPath);
        start.ArgumentList.Add(ServicesChild.Command);
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new ServicesStartException("the services could not start: their process did not start");
        }
        catch (Win32Exception e)
        {
            throw new ServicesStartException($"the services could not start: {e.Message}", e);
        }
        // The server's options go on standard input, not the command line every user can read
        // (a database's connection string may hold a password).
        try
        {
            process.StandardInput.WriteLine(JsonSerializer.Serialize(serverArgs));
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            // It ended already; reading its output says why.
        }
        var services = new ServicesProcess(process, output);
        _ = Task.Run(services.ReadOutput);
        return services;
    }

    /// <summary>
    /// How to run this program again: through the shared host when this process runs on it
    /// (dotnet Stumpora.dll, and a test host), else the program's own launcher beside its assembly.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string assemblyPath, string? processPath)
    {
        var launcher = Path.Combine(Path.GetDirectoryName(assemblyPath) ?? ".", Path.GetFileNameWithoutExtension(assemblyPath) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var viaHost = processPath is not null && Path.GetFileNameWithoutExtension(processPath) == "dotnet";
        var start = viaHost || !File.Exists(launcher) ? new ProcessStartInfo(viaHost ? processPath! : "dotnet") : new ProcessStartInfo(launcher);
        if (viaHost || !File.Exists(launcher))
        {
            start.ArgumentList.Add(assemblyPath);
        }
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        return start;
    }

    private void ReadOutput()
    {
        try
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                if (line == ServicesChild.Started)
                {
                    _started.TrySetResult();
                }
                else if (line.StartsWith(ServicesChild.Failed, StringComparison.Ordinal))
                {
                    _started.TrySetException(new ServicesStartException("the services could not start: " + line[ServicesChild.Failed.Length..]));
                }
                else
                {
                    _output.WriteLine(line);
                }
            }
            _process.WaitForExit();
            _started.TrySetException(new ServicesStartException($"the services could not start: their process ended (exit code {_process.ExitCode})"));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            _started.TrySetException(new ServicesStartException($"the services could not start: {e.Message}", e));
        }
    }

    /// <summary>Stops the services and waits for their process to end (killed when it does not in time).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(StopWait))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Win32Exception)
        {
            // It ended already.
        }
        _process.Dispose();
    }
}
