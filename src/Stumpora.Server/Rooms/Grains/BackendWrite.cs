namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// A write to the back-end that a room has already decided on (who was paired, how a match ended).
/// It runs outside the room's turn, so a slow database holds up no player of the room, and a failed
/// one is tried again a few times, later each time: every such write books nothing twice when it is
/// repeated (the same pairing or match id changes nothing), so a retry cannot double a prize.
/// </summary>
internal static class BackendWrite
{
    /// <summary>The waits before each try after the first: a database that comes back within about two minutes loses nothing.</summary>
    public static readonly TimeSpan[] Waits = [.. new[] { 1, 2, 4, 8, 16, 32, 60 }.Select(s => TimeSpan.FromSeconds(s))];

    /// <summary>Starts the write on the thread pool and returns at once; the returned task ends with the last try.</summary>
    public static Task Start(string what, Func<Task> write, ILogger logger, TimeProvider clock) =>
        Task.Run(() => RunAsync(what, write, logger, clock));

    private static async Task RunAsync(string what, Func<Task> write, ILogger logger, TimeProvider clock)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await write();
                if (attempt > 0)
                {
                    logger.LogInformation("{What} was written at try {Try}", what, attempt + 1);
                }
                return;
            }
            catch (Exception e)
            {
                if (attempt == Waits.Length)
                {
                    logger.LogError(e, "{What} could not be written after {Tries} tries; it is lost", what, attempt + 1);
                    return;
                }
                logger.LogWarning("{What} could not be written (try {Try}): {Error}; trying again in {Wait} s", what, attempt + 1, e.Message, Waits[attempt].TotalSeconds);
            }
            await Task.Delay(Waits[attempt], clock);
        }
    }
}
