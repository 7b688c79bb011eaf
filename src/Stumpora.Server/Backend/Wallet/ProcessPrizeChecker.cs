/*
 * Runs each prize check as a separate process and turns its outcome into a verdict or a
 * PrizeCheckUnavailableException. CheckAsync builds the command with StartInfo, waits for a slot,
 * writes the check as JSON to the process's input and reads the verdict from its output. One
 * deadline covers both the wait and the run. CheckComputerPrizeAsync answers the exception with a
 * 503 and gives back the counted attempt, so the claim stays open.
 */
using System.Diagnostics;
using System.Text.Json;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Server.Backend.Wallet;

/// <summary>
/// Checks a prize in a process of the game's own executable (its "check-prize" command, headless):
/// the server shares no code with the game but the wire formats, so the rules run where they live.
/// A few checks run at once (<see cref="WalletOptions.PrizeChecksAtOnce"/>); one that runs too long is killed.
/// </summary>
public sealed class ProcessPrizeChecker(WalletOptions options, ILogger<ProcessPrizeChecker> logger) : IPrizeChecker, IDisposable
{
    public const string Command = "check-prize";

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// At least one slot even when the option is zero or negative, since with none no check could
    /// ever start.
    /// </summary>
    private readonly SemaphoreSlim _slots = new(Math.Max(1, options.PrizeChecksAtOnce));

    public async Task<PrizeVerdict> CheckAsync(PrizeCheck check, CancellationToken cancellationToken)
    {
        var start = StartInfo() ?? throw new PrizeCheckUnavailableException("no prize checker is installed with this server (Backend:Wallet:PrizeChecker)");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // The clock starts before the wait for a slot: a check that waits 12 of the default 30
        // seconds has 18 left to run.
        timeout.CancelAfter(options.PrizeCheckTimeout);
        bool slot;
        try
        {
            slot = await _slots.WaitAsync(options.PrizeCheckTimeout, timeout.Token);
        }
        catch (OperationCanceledException)
        {
            slot = false;
        }
        if (!slot)
        {
            throw new PrizeCheckUnavailableException("every prize checker is busy");
        }
        // Entered only with a slot in hand, so the Release in the finally block pairs with exactly
        // one successful wait.
        try
        {
            using var process = Process.Start(start) ?? throw new PrizeCheckUnavailableException("the prize checker did not start");
            try
            {
                await JsonSerializer.SerializeAsync(process.StandardInput.BaseStream, check, Json, timeout.Token);
                process.StandardInput.Close();
                // Started before the output is awaited: a process that fills the error pipe while
                // nobody reads it would block, and its output would never end.
                var errors = process.StandardError.ReadToEndAsync(timeout.Token);
                var answer = await process.StandardOutput.ReadToEndAsync(timeout.Token);
                await process.WaitForExitAsync(timeout.Token);
                // Exit codes 0 and 1 both carry a verdict. A JSON null falls through to the
                // failure below, while empty or broken text raises JsonException.
                if (process.ExitCode is 0 or 1 && JsonSerializer.Deserialize<PrizeVerdict>(answer, Json) is { } verdict)
                {
                    return verdict;
                }
                throw new PrizeCheckUnavailableException($"the prize checker failed (exit {process.ExitCode}): {Clip(await errors)}");
            }
            catch (OperationCanceledException e)
            {
                try
                {
                    // Disposing the Process only lets go of its handle, so the child has to be
                    // killed or it would run on after its slot is released.
                    process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended by itself meanwhile.
                }
                throw new PrizeCheckUnavailableException("the prize check took too long", e);
            }
            catch (JsonException e)
            {
                throw new PrizeCheckUnavailableException("the prize checker answered no verdict", e);
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            logger.LogWarning("The prize checker {Path} cannot run: {Message}", start.FileName, e.Message);
            throw new PrizeCheckUnavailableException("the prize checker cannot run", e);
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>The configured checker, else the game's executable beside this server's (as when the game embeds the services).</summary>
    private ProcessStartInfo? StartInfo()
    {
        var path = options.PrizeChecker.Length > 0 ? options.PrizeChecker : Beside();
        if (path is null)
        {
            return null;
        }
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(path);
        }
        else
        {
            start.FileName = path;
        }
        // Comes after the .dll path, because dotnet takes the first argument as the program and
        // passes on the rest: "dotnet Stumpora.dll check-prize".
        start.ArgumentList.Add(Command);
        return start;
    }

    private static string? Beside()
    {
        var folder = AppContext.BaseDirectory;
        // The native executable wins over the .dll when both are there.
        foreach (var name in new[] { OperatingSystem.IsWindows() ? "Stumpora.exe" : "Stumpora", "Stumpora.dll" })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private static string Clip(string text) => text.Length <= 300 ? text.Trim() : text[..300].Trim() + "…";

    public void Dispose() => _slots.Dispose();
}
