/*
 * Runs a test backend and reads its server time as a guest, first under a hand-moved clock for
 * exact texts, then under the real clock for a time window.
 */
namespace Stumpora.Server.Tests.Backend;

public sealed class TimeTests
{
    [Fact]
    public async Task The_clock_is_the_servers_utc_in_the_games_pattern()
    {
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 12, 31, 23, 50, 0, TimeSpan.Zero));
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite, clock);
        var player = await server.GuestAsync();
        Assert.Equal("12/31/2026 23:50:00", (await player.GetServerTimeAsync()).Value!.Time);

        // The lives timer's "45 minutes later, same day" reading and the reward's "earlier day" reading.
        clock.Set(new DateTimeOffset(2026, 3, 4, 9, 5, 7, TimeSpan.Zero));
        // Single-digit parts show the zero padding, and 3 April and 4 March would differ here, so
        // month comes first.
        Assert.Equal("03/04/2026 09:05:07", (await player.GetServerTimeAsync()).Value!.Time);
        clock.Advance(TimeSpan.FromMinutes(45));
        Assert.Equal("03/04/2026 09:50:07", (await player.GetServerTimeAsync()).Value!.Time);
        clock.Set(new DateTimeOffset(2027, 1, 1, 0, 0, 1, TimeSpan.Zero));
        var reading = (await player.GetServerTimeAsync()).Value!;
        Assert.Equal("01/01/2027 00:00:01", reading.Time);
        // The reply's second field must name the same instant as the clock, whatever format it is
        // written in.
        Assert.Equal(clock.GetUtcNow(), DateTimeOffset.Parse(reading.Utc, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Without_a_fixed_clock_the_reading_is_the_current_utc()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        var reading = (await (await server.GuestAsync()).GetServerTimeAsync()).Value!;
        var after = DateTimeOffset.UtcNow.AddSeconds(1);
        // The text carries no offset, so without AssumeUniversal it would be read in the machine's
        // local zone.
        var time = DateTimeOffset.ParseExact(reading.Time, "MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal);
        // The text drops fractions of a second, so the lower bound gets one more second of slack.
        Assert.InRange(time, before.AddSeconds(-1), after);
    }
}
