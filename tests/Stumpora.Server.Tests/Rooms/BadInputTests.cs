/*
 * Floods a shared server with malformed, binary and oversize frames from many raw sockets while
 * two ordinary rooms exchange numbered events. Attack runs once for each socket, counts the errors
 * that come back and returns null or a description of what went wrong. Meanwhile the test keeps
 * the honest players raising events until the flood is over. It then checks that every event
 * arrived in order, that no honest player saw an error and that the server still answers its
 * health check.
 */
using System.Net.WebSockets;
using System.Text;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Rooms;

public sealed class BadInputTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// 50 sockets times 200 frames make the ten thousand of the test's name.
    /// </summary>
    private const int Sockets = 50;
    private const int FramesPerSocket = 200;

    /// <summary>
    /// Each entry must draw exactly one error, because Attack compares the number of errors with
    /// the number of frames. The last one nests 40 objects and 40 lists inside each other, 80
    /// levels below the frame itself.
    /// </summary>
    private static readonly string[] Malformed =
    [
        "not json {{{",
        """{"op":42}""",
        """{"op":"bogus"}""",
        "[1,2,3]",
        """{"op":"raise","code":300,"data":{"i":1}}""",
        """{"op":"create","maxPlayers":"two"}""",
        "{\"op\":\"join\",\"name\":\"" + new string('x', 200) + "\"}",
        """{"op":"hello","region":"../../etc"}""",
        """{"op":"playerProps","props":{"score":{"i":1}}}""",
        """{"op":"create","props":{"k":{"q":1}}}""",
        """{"op":"raise","data":""" + string.Concat(Enumerable.Repeat("""{"l":[""", 40)) + string.Concat(Enumerable.Repeat("]}", 40)) + "}",
    ];

    private TestServer Server => fixture.Server;

    [Fact]
    public async Task Ten_thousand_bad_frames_are_each_answered_and_honest_rooms_play_on_undisturbed()
    {
        var honest = new List<TestPlayer>();
        // The stake differs by room, so the four players end up as two pairs and not in one
        // another's rooms.
        for (var r = 0; r < 2; r++)
        {
            var a = Server.Player("H" + r + "a");
            var b = Server.Player("H" + r + "b");
            await Pump.Connect(a, b);
            await StakeRooms.FindOrCreate(a, "honest" + r);
            await StakeRooms.FindOrCreate(b, "honest" + r);
            honest.Add(a);
            honest.Add(b);
        }
        var players = honest.ToArray();
        await Pump.Until(() => honest.All(p => p.Client.CurrentRoom?.PlayerCount == 2), players);

        var attack = Task.WhenAll(Enumerable.Range(0, Sockets).Select(Attack));
        var sent = 0;
        // At least 40 rounds are played even if the flood ends early. The value raised is the
        // round number, so a run of 40 rounds sends 0 to 39.
        while (!attack.IsCompleted || sent < 40)
        {
            foreach (var p in players)
            {
                p.Client.RaiseEvent(9, sent, RaiseEventOptions.Default);
            }
            sent++;
            await Pump.For(TimeSpan.FromMilliseconds(25), players);
        }
        var answered = await attack;
        // Null stands for success, so a failing socket shows its own message in the assertion.
        Assert.All(answered, Assert.Null);

        await Pump.Until(() => honest.All(p => p.Events.Count == sent), players);
        foreach (var p in players)
        {
            // Both players of a room raise each number but receive only the other's, so each list
            // must be 0 to sent - 1 without a gap, repeat or swap.
            Assert.Equal(Enumerable.Range(0, sent), p.Events.Select(e => (int)e.CustomData!));
            Assert.Empty(p.Errors);
            Assert.True(p.Client.InRoom);
        }
        using var http = new HttpClient { BaseAddress = Server.Http };
        Assert.True((await http.GetAsync("/health")).IsSuccessStatusCode);
    }

    /// <summary>Sends bad frames and counts the answers: null when every frame got an error or the socket was closed for it, else what went wrong.</summary>
    private async Task<string?> Attack(int index)
    {
        using var raw = await RawSocket.ConnectAsync(Server, "bad" + index);
        // Sockets 0, 10, 20, 30 and 40 finish with an oversize frame.
        var oversizeLast = index % 10 == 0;
        var errors = 0;
        var closed = false;
        // Reads while the frames are still being sent, so the answers do not pile up unread. Both
        // counters are written only here and looked at after the reader has been awaited.
        var reader = Task.Run(async () =>
        {
            while (await raw.ReceiveAsync(TimeSpan.FromSeconds(30)) is { } frame)
            {
                if (frame.GetProperty("ev").GetString() == "error")
                {
                    errors++;
                }
                // An ordinary socket stays open, so the reader has to stop by count. An oversize
                // one reads on until there are no more frames, which is how the close is noticed.
                if (errors == FramesPerSocket && !oversizeLast)
                {
                    return;
                }
            }
            closed = true;
        });
        for (var i = 0; i < FramesPerSocket; i++)
        {
            // Must be the last frame: the server closes the socket over it, and anything sent
            // later would get no error to count.
            if (oversizeLast && i == FramesPerSocket - 1)
            {
                await raw.SendAsync(Encoding.UTF8.GetBytes("{\"op\":\"raise\",\"data\":{\"s\":\"" + new string('x', 40_000) + "\"}}"), WebSocketMessageType.Text);
            }
            else if (i % 17 == 0)
            {
                // Twelve frames per socket, at 0, 17, 34 and so on up to 187.
                await raw.SendAsync([1, 2, 3, 4], WebSocketMessageType.Binary);
            }
            else
            {
                await raw.SendAsync(Malformed[i % Malformed.Length]);
            }
        }
        await reader;
        // The oversize frame gets its error and then the close; every other frame its own error.
        var ok = oversizeLast ? closed && errors == FramesPerSocket : errors == FramesPerSocket;
        return ok ? null : $"socket {index}: {errors} errors for {FramesPerSocket} frames, closed: {closed}";
    }
}
