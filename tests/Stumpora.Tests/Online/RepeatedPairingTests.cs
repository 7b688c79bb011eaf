// These tests drive two games frame by frame on the test thread, as two windows would.
#pragma warning disable xUnit1031
using Stumpora.Game.Match;

namespace Stumpora.Tests.Online;

public sealed class RepeatedPairingTests
{
    [Fact]
    public void The_pairing_notice_arriving_after_the_join_keeps_the_match_and_its_events()
    {
        using var pair = new OnlinePair();
        pair.StartRandomMatch();
        // The joiner's join already carried the seats; the room's pairing notice may come a frame later.
        var joiner = pair.A.Network!.LocalPlayerNo == 2 ? pair.A : pair.B;
        var channel = joiner.Launcher.Channel!;
        var game = joiner.Find<GameManager>()!;

        joiner.Launcher.OnPaired(joiner.Launcher.Client.CurrentRoom!.PlayerNumbers);
        joiner.Host.RunFrame();

        Assert.Same(channel, joiner.Launcher.Channel);
        Assert.Same(game, joiner.Find<GameManager>());
        // What this device sent before the notice, and everything after, is acknowledged on the one channel.
        pair.Pump(() => channel.Outstanding == 0 && joiner.Network!.BallStates.Count >= 1, realSeconds: 60, what: "the opening events acknowledged and a ball played");
        Assert.Same(game, joiner.Find<GameManager>());
    }
}
