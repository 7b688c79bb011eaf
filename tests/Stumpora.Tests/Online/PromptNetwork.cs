using Stumpora.Game.Online;
using Stumpora.Protocol;

namespace Stumpora.Tests.Online;

/// <summary>
/// Holds the next frames while a match event one game sent has not reached the other game's socket,
/// nor a move its own (each device moves the piece when the move comes back from the room): the
/// loopback is then prompt in the games' time however busy the machine is. The games' clocks run
/// many times faster than real time, so without it a short stall of the server's threads is seconds
/// of play, and powers timed by the game's clock (a shield's 20 s) end apart on the two devices.
/// </summary>
internal sealed class PromptNetwork(OnlineGame a, OnlineGame b)
{
    private const int LongestMs = 10_000;
    private readonly Side _a = new();
    private readonly Side _b = new();

    public void AwaitInTransit()
    {
        _a.Follow(a);
        _b.Follow(b);
        var until = Environment.TickCount64 + LongestMs;
        while ((OnItsWay(_a, _b, b) || OnItsWay(_b, _a, a) || EchoOnItsWay(_a, a) || EchoOnItsWay(_b, b)) && Environment.TickCount64 < until)
        {
            Thread.Sleep(1);
        }
    }

    // Anything the receiver's socket has taken in is dispatched in its next frame.
    private static bool OnItsWay(Side from, Side to, OnlineGame receiver) =>
        from.Channel is not null && to.Channel is not null && receiver.Launcher.Client.InRoom
        && from.SentUpTo > to.ArrivedUpTo && receiver.Launcher.Client.Undispatched == 0;

    private static bool EchoOnItsWay(Side side, OnlineGame game) =>
        side.Channel is not null && game.Launcher.Client.InRoom && side.MoveSentUpTo > side.EchoedUpTo && game.Launcher.Client.Undispatched == 0;

    private sealed class Side
    {
        public RoomEventChannel? Channel { get; private set; }

        public int SentUpTo { get; private set; }

        public int ArrivedUpTo { get; private set; }

        public int MoveSentUpTo { get; private set; }

        public int EchoedUpTo { get; private set; }

        public void Follow(OnlineGame game)
        {
            if (game.Launcher.Channel is not { } channel || ReferenceEquals(channel, Channel))
            {
                return;
            }
            Channel = channel;
            SentUpTo = ArrivedUpTo = MoveSentUpTo = EchoedUpTo = 0;
            channel.Sent += seq =>
            {
                SentUpTo = Math.Max(SentUpTo, seq);
                if (channel.OutstandingEvents.Any(e => e.Seq == seq && e.Code == MatchEventCode.Move))
                {
                    MoveSentUpTo = seq;
                }
            };
            channel.Arrived += seq => ArrivedUpTo = Math.Max(ArrivedUpTo, seq);
            channel.Echoed += seq => EchoedUpTo = Math.Max(EchoedUpTo, seq);
        }
    }
}
