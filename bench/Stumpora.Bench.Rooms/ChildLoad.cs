/*
 * Starts a second dotnet process running this same assembly and turns each load operation into one
 * line of text sent to it and one line read back. The process opens its rooms from its start
 * arguments alone, so the first line it sends is an unasked "opened", which OpenAsync has to take
 * before anything else is called. After that each command gets one answer, matched only by its
 * order and first word. Nothing here locks the pipe, so a call must be awaited before the next
 * begins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stumpora.Bench.Rooms;

/// <summary>
/// A share of the rooms held by a load process of its own, so that more connections are held than
/// one process may open. It is driven by one-line commands on its standard input and answers each
/// on its standard output (<see cref="GeneratorProcess"/>); it ends when its input closes.
/// </summary>
internal sealed class ChildLoad : ILoad
{
    /// <summary>
    /// Bounds each wait for one answer line, including the wait for all rooms to open; when it runs
    /// out the read ends in an OperationCanceledException.
    /// </summary>
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromMinutes(3);
    private readonly Process _process;

    private ChildLoad(Process process) => _process = process;

    public int? ProcessId => _process.Id;

    public static ChildLoad Start(IReadOnlyList<Uri> servers, byte[] ticketKey, int from, int to, int receivers)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[typeof(ChildLoad).Assembly.Location, GeneratorProcess.Flag, "--servers", string.Join(',', servers), "--from", Text(from), "--to", Text(to), "--receivers", Text(receivers)])
        {
            start.ArgumentList.Add(arg);
        }
        // The key travels as hex in the environment, where GeneratorProcess.RunAsync reads it
        // back, and so is not on the command line.
        start.Environment["STUMPORA_TEST_TICKET_KEY"] = Convert.ToHexString(ticketKey);
        start.Environment["DOTNET_gcServer"] = "1";
        return new ChildLoad(Process.Start(start) ?? throw new InvalidOperationException("the load process did not start"));
    }

    /// <summary>
    /// Sends nothing: a second call would wait for an "opened" line that comes only once.
    /// </summary>
    public async Task<(int Connections, long Errors, long Retried)> OpenAsync()
    {
        var answer = await AnswerAsync("opened");
        return (int.Parse(answer[1], CultureInfo.InvariantCulture), long.Parse(answer[2], CultureInfo.InvariantCulture), long.Parse(answer[3], CultureInfo.InvariantCulture));
    }

    public async Task StartWindowAsync(int window, double delivered, int senders) =>
        await AskAsync(string.Create(CultureInfo.InvariantCulture, $"start {window} {delivered:R} {senders}"), "started");

    public async Task MeasureAsync(bool on) => await AskAsync(on ? "measure on" : "measure off", "ok");

    public async Task<WindowResult> StopWindowAsync()
    {
        // The fields are taken by position, a[0] being the word "window", so their order must stay
        // that of the answer GeneratorProcess writes for "stop".
        var a = await AskAsync("stop", "window");
        return new WindowResult(LatencyHistogram.Parse(a[1]), LatencyHistogram.Parse(a[2]), Whole(a[3]), Whole(a[4]), Whole(a[5]), Unpack(a[6]), Whole(a[7]));
    }

    public async Task<FinalResult> FinishAsync()
    {
        var a = await AskAsync("finish", "final");
        return new FinalResult(Whole(a[1]), Whole(a[2]), (int)Whole(a[3]), Whole(a[4]), Unpack(a[5]));
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the input ends the command loop in the child, which then exits by itself; if it
        // is still running after 20 seconds it is killed with its children.
        _process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }

    /// <summary>Text that may hold spaces, on one line of the answer.</summary>
    public static string Pack(string? text) => text is null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// "-" is not a base64 character, so it can stand for null without being taken for packed text.
    /// </summary>
    private static string? Unpack(string packed) => packed == "-" ? null : Encoding.UTF8.GetString(Convert.FromBase64String(packed));

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static long Whole(string s) => long.Parse(s, CultureInfo.InvariantCulture);

    private async Task<string[]> AskAsync(string command, string answer)
    {
        await _process.StandardInput.WriteLineAsync(command);
        await _process.StandardInput.FlushAsync();
        return await AnswerAsync(answer);
    }

    private async Task<string[]> AnswerAsync(string expected)
    {
        using var timeout = new CancellationTokenSource(AnswerTimeout);
        var line = await _process.StandardOutput.ReadLineAsync(timeout.Token)
            ?? throw new InvalidOperationException($"the load process {_process.Id} ended before it answered \"{expected}\"");
        // Fields are split at single spaces, so no field may hold one; free text goes through Pack
        // for that reason.
        var parts = line.Split(' ');
        return parts[0] == expected ? parts : throw new InvalidOperationException($"the load process {_process.Id} answered \"{line}\", not \"{expected}\"");
    }
}
