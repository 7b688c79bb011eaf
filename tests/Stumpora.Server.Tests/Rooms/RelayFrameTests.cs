/*
 * Two raw sockets, a host and a guest, share a room on the fixture's server and check what a
 * raised event looks like when it comes out. Each test gets its sockets from Pair, sends
 * hand-written JSON, and reads the answers with Expect. The refusal tests follow the bad event
 * with a good one, whose arrival shows both that the connection still works and that nothing was
 * relayed before it.
 */
namespace Stumpora.Server.Tests.Rooms;

/// <summary>The relay's own frames: written once, shared by both receivers, canonical however the client wrote its text.</summary>
public sealed class RelayFrameTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// Each step waits for the server's answer before the next: the room must exist before the
    /// guest joins, and the host must have heard of the guest before a test raises anything. The
    /// caller disposes both sockets.
    /// </summary>
    private async Task<(RawSocket Host, RawSocket Guest)> Pair()
    {
        // The server is shared by the tests of the class, so each pair needs a room name of its
        // own.
        var name = "relay-" + Guid.NewGuid().ToString("N")[..8];
        var host = await RawSocket.ConnectAsync(Server, "relay-host");
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        await host.SendAsync($$$"""{"op":"create","name":"{{{name}}}","maxPlayers":2}""");
        await host.Expect("joined");
        var guest = await RawSocket.ConnectAsync(Server, "relay-guest");
        await guest.SendAsync($$$"""{"op":"join","name":"{{{name}}}"}""");
        await guest.Expect("joined");
        await host.Expect("entered");
        return (host, guest);
    }

    /// <summary>
    /// The first value is a JSON literal, quotes included, pasted into the frame as it stands; the
    /// second is the string it must decode to. An escaped and a directly written é are both here.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "\"plain\"", "plain" },
        { "\"say \\\"out\\\"\"", "say \"out\"" },
        { "\"caf\\u00e9 \\n\"", "café \n" },
        { "\"café ⚾\"", "café ⚾" },
        { "\"\"", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Text_reaches_both_players_as_the_sender_meant_it_escaped_or_not(string json, string text)
    {
        var (host, guest) = await Pair();
        using var _ = host;
        using var __ = guest;
        // The text sits inside a list with a number after it, so a string copied or ended wrongly
        // would also spoil what follows. Sending to "all" brings the event back to the guest as
        // well.
        await guest.SendAsync($$$"""{"op":"raise","code":7,"to":"all","data":{"l":[{"s":{{{json}}}},{"i":3}]}}""");
        foreach (var socket in new[] { host, guest })
        {
            var ev = await socket.Expect("event");
            var list = ev.GetProperty("data").GetProperty("l");
            Assert.Equal(text, list[0].GetProperty("s").GetString());
            Assert.Equal(3, list[1].GetProperty("i").GetInt32());
        }
    }

    [Fact]
    public async Task Every_event_of_a_burst_reaches_both_receivers_whole_and_in_order()
    {
        // A frame goes back to the pool after its last receiver sent it: none may be reused early.
        var (host, guest) = await Pair();
        using var _ = host;
        using var __ = guest;
        // Length and letter both change with each event: number 27 is 1,080 times 'b', and the
        // last has 3,960 characters. A buffer reused too soon would show as a wrong letter or
        // length.
        for (var i = 0; i < 100; i++)
        {
            await host.SendAsync($$$"""{"op":"raise","code":1,"to":"all","data":{"s":"{{{new string((char)('a' + (i % 26)), i * 40)}}}"}}""");
        }
        // Reading starts only after all 100 sends, and the guest's events wait until the host's
        // are read, which gives the frames time to overlap.
        foreach (var socket in new[] { host, guest })
        {
            for (var i = 0; i < 100; i++)
            {
                var ev = await socket.Expect("event");
                Assert.Equal(new string((char)('a' + (i % 26)), i * 40), ev.GetProperty("data").GetProperty("s").GetString());
            }
        }
    }

    [Fact]
    public async Task An_event_too_large_is_refused_and_the_next_one_still_goes_out()
    {
        var (host, guest) = await Pair();
        using var _ = host;
        using var __ = guest;
        await host.SendAsync($$$"""{"op":"raise","code":1,"to":"others","data":{"s":"{{{new string('x', 8200)}}}"}}""");
        Assert.Contains("too large", (await host.Expect("error")).GetProperty("message").GetString());
        // The codes differ, so the guest getting 2 shows that the refused event, code 1, did not
        // reach it first.
        await host.SendAsync("""{"op":"raise","code":2,"to":"others","data":null}""");
        var ev = await guest.Expect("event");
        Assert.Equal(2, ev.GetProperty("code").GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, ev.GetProperty("data").ValueKind);
    }

    /// <summary>
    /// Each message is only a fragment the error must contain. The cases cover a missing code,
    /// wrong types and ranges, an unknown target, values with too many or unknown members (also
    /// nested in a list), and broken JSON. 2147483648 is one more than a 32-bit signed integer
    /// holds.
    /// </summary>
    public static TheoryData<string, string> BadEvents => new()
    {
        { """{"op":"raise","to":"all"}""", "\"code\" is missing" },
        { """{"op":"raise","code":"1"}""", "whole number" },
        { """{"op":"raise","code":200}""", "whole number" },
        { """{"op":"raise","code":1,"to":"everyone"}""", "\"to\" is" },
        { """{"op":"raise","code":1,"data":{"i":1,"s":"x"}}""", "exactly one member" },
        { """{"op":"raise","code":1,"data":{"q":1}}""", "Not a typed value" },
        { """{"op":"raise","code":1,"data":[1]}""", "null or an object" },
        { """{"op":"raise","code":1,"data":{"l":[{"i":1},{"x":2}]}}""", "Not a typed value" },
        { """{"op":"raise","code":1,"data":{"i":2147483648}}""", "Not a typed value" },
        { """{"op":"raise","code":1} {}""", "Malformed" },
        { """{"op":"raise","code":1,"data":{"i":1}""", "Malformed" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public async Task A_bad_event_is_answered_with_what_is_wrong_and_reaches_no_one(string frame, string message)
    {
        var (host, guest) = await Pair();
        using var _ = host;
        using var __ = guest;
        await host.SendAsync(frame);
        Assert.Contains(message, (await host.Expect("error")).GetProperty("message").GetString());
        await host.SendAsync("""{"op":"raise","code":3,"to":"others","data":{"i":1}}""");
        Assert.Equal(3, (await guest.Expect("event")).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Nested_values_arrive_in_the_one_canonical_form_whatever_the_spacing_or_order_of_members()
    {
        var (host, guest) = await Pair();
        using var _ = host;
        using var __ = guest;
        await host.SendAsync("""{ "data" : { "l" : [ { "l" : [ {"i": 1 }, {"s":"a"} ] }, { "b" : true }, null, {"d":2.50}, {"y":"AAE="} ] }, "to":"others", "code": 4, "op" : "raise" }""");
        var ev = await guest.Expect("event");
        // Raw text is compared, not parsed values, so spacing and number form count: 2.50 must
        // come out as 2.5 and every space between members must be gone.
        Assert.Equal("""{"l":[{"l":[{"i":1},{"s":"a"}]},{"b":true},null,{"d":2.5},{"y":"AAE="}]}""", ev.GetProperty("data").GetRawText());
        Assert.Equal(4, ev.GetProperty("code").GetInt32());
    }
}
