namespace Stumpora.Engine.Raylib.Tests;

/// <summary>
/// The display check before raylib's window: raylib crashes the process when its connection fails,
/// so every way a display can turn the window away is told here as one line instead.
/// </summary>
public sealed class DisplayProbeTests
{
    public static TheoryData<string?, string> TurnedAway => new()
    {
        { null, "closes every connection unanswered" },
        { "Maximum number of clients reached", "refused the connection (Maximum number of clients reached)" },
    };

    [SkippableTheory]
    [MemberData(nameof(TurnedAway))]
    public void A_display_that_turns_connections_away_is_told_before_the_window(string? refusal, string told)
    {
        using var fake = FakeDisplay.Start(refusal);
        Skip.If(fake is null, "Abstract socket names are Linux's.");
        Assert.Contains(told, DisplayProbe.Problem(fake!.Name), StringComparison.Ordinal);
        Assert.Null(DisplayProbe.Hold(fake.Name, out var problem));
        Assert.Contains(told, problem, StringComparison.Ordinal);
        Assert.Contains($"\"{fake.Name}\"", problem, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_display_nothing_listens_on_does_not_answer()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are Linux's here.");
        using var fake = FakeDisplay.Start();
        Skip.If(fake is null, "No free display number.");
        var silent = ":" + (int.Parse(fake!.Name[1..], System.Globalization.CultureInfo.InvariantCulture) + 1);
        Assert.Contains("does not answer", DisplayProbe.Problem(silent), StringComparison.Ordinal);
    }

    /// <summary>
    /// An X server resets when its last client leaves and drops a connection made meanwhile, and raylib
    /// dies when its connection is dropped. Here another program's window closes just before each of
    /// ours connects, on a server that resets (Xvfb as xvfb-run starts it): with the probe's connection
    /// held, the server is never empty, so every window's connection is taken.
    /// </summary>
    [SkippableFact]
    public void A_held_connection_keeps_a_resetting_display_from_dropping_the_window_s_connection()
    {
        using var xvfb = OwnXvfb.Start("640x480x24");
        Skip.If(xvfb is null, "No Xvfb to start.");
        var dropped = 0;
        for (var i = 0; i < 40; i++)
        {
            using var held = DisplayProbe.Hold(xvfb!.Name, out var problem);
            Assert.Null(problem);
            Assert.NotNull(held);
            var other = X11Connection.Open("", xvfb.Number, TimeSpan.FromSeconds(5));
            Assert.Equal(X11Connection.Outcome.Opened, other.Outcome);
            other.Connection!.Dispose();
            var window = X11Connection.Open("", xvfb.Number, TimeSpan.FromSeconds(5));
            dropped += window.Outcome == X11Connection.Outcome.Opened ? 0 : 1;
            window.Connection?.Dispose();
        }
        Assert.Equal(0, dropped);
    }
}
