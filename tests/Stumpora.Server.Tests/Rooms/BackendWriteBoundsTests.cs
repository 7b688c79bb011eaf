using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Stumpora.Protocol;
using Stumpora.Server.Rooms;
using Stumpora.Server.Rooms.Writes;
using Stumpora.Server.Sessions;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>What the outbox of the rooms' back-end writes holds, and when a write is given up, against a back-end that is away or refuses.</summary>
public sealed class BackendWriteBoundsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "stumpora-outbox-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.Zero));
    private readonly AwayBackend _backend = new();
    private readonly LogCapture _log = new();
    private readonly ServiceProvider _services;

    public BackendWriteBoundsTests()
    {
        _services = new ServiceCollection().AddSingleton<IMatchPairings>(_backend).AddSingleton<IMatchRecords>(_backend).BuildServiceProvider();
    }

    private BackendWrites Writes(RoomServiceOptions options)
    {
        var logs = LoggerFactory.Create(b => b.AddProvider(_log));
        return new BackendWrites(new FileWriteOutbox(_folder, logs.CreateLogger<FileWriteOutbox>()), _services, Microsoft.Extensions.Options.Options.Create(options), logs.CreateLogger<BackendWrites>(), _clock);
    }

    private PendingWrite End(string one, string two) =>
        PendingWrite.MatchEnd(new OnlineMatchRecord("room:" + Guid.NewGuid().ToString("N"), "room", one, two, new MatchState(1, 2, 1, 2, 3, 3, 0, new PowerCounts(0, 0, 0), new PowerCounts(0, 0, 0)), "agreed", [2]), _clock.GetUtcNow());

    private int NotKept(string why) => _log.Lines.Count(l => l.Contains($"is not kept in the outbox ({why})", StringComparison.Ordinal));

    private int Entries => Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.json").Length : 0;

    /// <summary>Lets the tries run, a minute of the clock at a time, until <paramref name="done"/>.</summary>
    private async Task RunUntil(Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(61));
            await Task.Delay(2);
        }
        Assert.True(done(), string.Join('\n', _log.Lines.TakeLast(5)));
    }

    [Fact]
    public async Task An_account_ending_match_after_match_while_the_back_end_is_away_fills_only_its_own_share()
    {
        var writes = Writes(new RoomServiceOptions { MaxPendingWritesPerAccount = 4 });
        var tries = new List<Task>();
        for (var i = 0; i < 12; i++)
        {
            tries.Add(writes.Start(End("hostile-1", "hostile-2")));
        }
        // Players the abuser never met, and one it did: each has room of its own.
        tries.Add(writes.Start(End("honest-1", "honest-2")));
        tries.Add(writes.Start(End("hostile-1", "honest-3")));
        // Each write has been told where it stands once the last file is on the disk.
        await RunUntil(() => NotKept("its players have 4 writes waiting each") == 8 && Entries >= 6 && writes.Pending >= 6);
        Assert.Equal(6, Entries);
        Assert.Equal(6, writes.Pending);

        // The back-end comes back: every write lands, those kept in memory too, and the outbox is empty.
        _backend.Failure = null;
        await RunUntil(() => tries.All(t => t.IsCompleted));
        Assert.Equal(14, _backend.Kept);
        Assert.Equal(0, Entries);
        Assert.Equal(0, writes.Pending);
    }

    [Fact]
    public async Task The_outbox_holds_no_more_than_its_ceiling_of_writes()
    {
        var writes = Writes(new RoomServiceOptions { MaxPendingWrites = 5 });
        for (var i = 0; i < 8; i++)
        {
            _ = writes.Start(End("one-" + i, "two-" + i));
        }
        await RunUntil(() => NotKept("the outbox holds its 5 writes") == 3 && Entries >= 5);
        Assert.Equal(5, Entries);
        Assert.Equal(5, writes.Pending);
    }

    [Fact]
    public async Task A_write_past_the_outbox_s_ceiling_gets_the_short_schedule_while_the_kept_one_waits_on()
    {
        // The clock runs a minute a step however slowly the tries come: the kept write must not age out meanwhile.
        var writes = Writes(new RoomServiceOptions { MaxPendingWrites = 1, BackendWriteHours = 1000 });
        var kept = writes.Start(End("one", "two"));
        // The first takes the outbox's one place before the second is made.
        await RunUntil(() => Entries == 1);
        var unkept = writes.Start(End("three", "four"));
        await RunUntil(() => unkept.IsCompleted && Entries == 1);
        Assert.Single(_log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("could not be written in 8 tries from memory and is given up", StringComparison.Ordinal));
        Assert.False(kept.IsCompleted);
        Assert.Equal(1, Entries);
        Assert.Equal(1, writes.Pending);
        await writes.StopAsync(CancellationToken.None);
    }

    [Theory]
    [InlineData(false, 8, "was refused by the back-end 8 times and is given up")]
    [InlineData(true, 0, "could not be written in 0.5 h and is given up")]
    public async Task A_write_that_cannot_land_ends_with_a_clear_line_and_leaves_the_outbox(bool away, int tries, string line)
    {
        _backend.Failure = away ? () => new TimeoutException("The database did not answer in time") : () => new InvalidOperationException("The record breaks a rule of the database");
        // A refusal is counted in tries, however long they take; the time limit is the away case's alone.
        var writes = Writes(new RoomServiceOptions { BackendWriteHours = away ? 0.5 : 1000 });
        var write = writes.Start(End("one", "two"));
        await RunUntil(() => write.IsCompleted);
        Assert.Single(_log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(0, Entries);
        Assert.Equal(0, writes.Pending);
        if (tries > 0)
        {
            Assert.Equal(tries, _backend.Calls);
        }
        // Given up means given up: no more tries come.
        var calls = _backend.Calls;
        _clock.Advance(TimeSpan.FromHours(1));
        await Task.Delay(50);
        Assert.Equal(calls, _backend.Calls);
    }

    [Fact]
    public async Task A_write_left_by_a_server_that_stopped_is_done_once_by_the_next()
    {
        var first = Writes(new RoomServiceOptions());
        _ = first.Start(End("one", "two"));
        await RunUntil(() => _backend.Calls >= 1);
        await first.StopAsync(CancellationToken.None);
        Assert.Equal(1, Entries);

        _backend.Failure = null;
        var next = Writes(new RoomServiceOptions());
        await next.StartAsync(CancellationToken.None);
        await RunUntil(() => _backend.Kept == 1 && Entries == 0);
        Assert.Equal(2, _backend.Calls);
        await next.StopAsync(CancellationToken.None);
    }

    public void Dispose()
    {
        _services.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
