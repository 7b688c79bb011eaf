using Stumpora.Game.Menu;
using Stumpora.Tests.Account;

namespace Stumpora.Tests.Online;

/// <summary>Two copies of the game against one real server on a loopback port, run frame by frame in turn.</summary>
public sealed class OnlinePair : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    // diceSeed chooses the room service's die seeds, so the room rolls the same dice every run; null: secret ones, as a real room's.
    public OnlinePair(ulong seedA = 11, ulong seedB = 23, Faults? faults = null, Engine.Platform.IPlatform? windowA = null, bool autoplay = true, double graceSeconds = 30, ulong? diceSeed = null, bool promptNetwork = false)
    {
        Server = new LoginHarness(diceSeeds: diceSeed is { } dice ? new ChosenRoomDice(dice) : null);
        if (faults is not null)
        {
            var rooms = new Uri($"ws://{Server.Address.Authority}/rooms/ws");
            // The games run in lock step, so A's clock is the clock of both.
            ProxyA = new FaultyRoomProxy(rooms, faults, () => A!.Host.Time.RealTime, 1);
            ProxyB = new FaultyRoomProxy(rooms, faults, () => A!.Host.Time.RealTime, 2);
        }
        _grace = graceSeconds;
        _seedB = seedB;
        A = new OnlineGame(_http, Server.Address, seedA, autoplay, ProxyA?.Address, windowA, graceSeconds: graceSeconds);
        B = new OnlineGame(_http, Server.Address, seedB, autoplay, ProxyB?.Address, graceSeconds: graceSeconds);
        _prompt = promptNetwork ? new PromptNetwork(A, B) : null;
    }

    public FaultyRoomProxy? ProxyA { get; }

    public FaultyRoomProxy? ProxyB { get; }

    public LoginHarness Server { get; }

    public OnlineGame A { get; }

    public OnlineGame B { get; private set; }

    private readonly PromptNetwork? _prompt;
    private readonly double _grace;
    private readonly ulong _seedB;

    /// <summary>B's window closes (its socket goes without a goodbye) and the game starts again on the same install.</summary>
    public void ReopenB()
    {
        B.Close();
        B = new OnlineGame(_http, Server.Address, _seedB + 1, rooms: ProxyB?.Address, graceSeconds: _grace, home: B.Home);
    }

    /// <summary>Called after each pair of frames (checks that watch the match as it goes).</summary>
    public Action? EachFrame { get; set; }

    /// <summary>Runs both games a frame each, with a short real pause, until the condition holds.</summary>
    public void Pump(Func<bool> condition, double realSeconds = 30, string what = "the condition")
    {
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, $"Timed out waiting for {what}. A: {A.SceneName}, B: {B.SceneName}\nA log: {Tail(A)}\nB log: {Tail(B)}");
            var frameStart = Environment.TickCount64;
            A.Host.RunFrame();
            B.Host.RunFrame();
            EachFrame?.Invoke();
            _prompt?.AwaitInTransit();
            Pause(frameStart, A.Searching || B.Searching);
        }
    }

    /// <summary>
    /// A short real pause lets the sockets' answers in, as frames of a window would. While a lobby
    /// searches, a frame takes a real frame's time: the search's seconds are the game's, the pairing
    /// it waits for takes the server's real ones, and a busy machine must not turn it into a computer match.
    /// </summary>
    private static void Pause(long frameStart, bool searching)
    {
        var left = searching ? (long)(Engine.Scenes.GameHost.FrameStep * 1000) - (Environment.TickCount64 - frameStart) : 1;
        Thread.Sleep((int)Math.Max(1, left));
    }

    /// <summary>Runs only <paramref name="game"/> (the other is gone) until the condition holds.</summary>
    public static void PumpAlone(OnlineGame game, Func<bool> condition, double realSeconds, string what)
    {
        var deadline = Environment.TickCount64 + (long)(realSeconds * 1000);
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, $"Timed out waiting for {what}.");
            var frameStart = Environment.TickCount64;
            game.Host.RunFrame();
            Pause(frameStart, game.Searching);
        }
    }

    /// <summary>Both sign in as guests and reach the main menu.</summary>
    public void SignIn()
    {
        Pump(() => A.LoginReady && B.LoginReady, what: "the login screens");
        A.TapGuest();
        B.TapGuest();
        Pump(() => A.SceneName == MainMenuManager.SceneName && B.SceneName == MainMenuManager.SceneName, what: "the main menus");
        A.Host.RunFrame();
        B.Host.RunFrame();
    }

    /// <summary>Both choose match type <paramref name="typeA"/> / <paramref name="typeB"/> in the menu and go to the lobby.</summary>
    public void Play(int typeA = 1, int typeB = 1)
    {
        A.Find<MainMenuManager>()!.PlayGame(typeA);
        B.Find<MainMenuManager>()!.PlayGame(typeB);
    }

    /// <summary>Signs in, plays the cheapest type on both, and waits until both match scenes are online.</summary>
    public void StartRandomMatch()
    {
        SignIn();
        Play();
        Pump(() => A.Network is { LocalPlayerNo: > 0 } && B.Network is { LocalPlayerNo: > 0 }, what: "both matches online");
    }

    private static string Tail(OnlineGame g) => string.Join("\n", g.Host.Log.Recent.TakeLast(20).Select(l => l.Text));

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
        ProxyA?.Dispose();
        ProxyB?.Dispose();
        Server.Dispose();
        _http.Dispose();
    }
}
