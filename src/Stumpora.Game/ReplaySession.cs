using Stumpora.Engine.Platform;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects.Views;
using Stumpora.Protocol;

namespace Stumpora.Game;

/// <summary>
/// Plays a match record again in a match scene of its own (its own settings and player record in
/// memory, so nothing of the player's changes), on the window of whoever opened it. One
/// <see cref="Tick"/> is one shown frame: the controls' keys and clicks, then 0, 1, 4 or 16 game
/// frames, then the picture.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    /// <summary>How far "next ball" runs at most, in game frames (a stuck replay must not hang the window).</summary>
    public const int MaxSkipFrames = 60 * 120;

    private readonly IPlatform _window;

    private ReplaySession(IPlatform window, MatchReplay record, (byte[] Seed, IReadOnlyList<Protocol.Wallet.VouchedRoll> Rolls)? vouched = null)
    {
        _window = window;
        Playback = new ReplayPlayback(record);
        Host = GameServices.CreateReplayHost(new ReplayPlatform(window), Playback, vouched);
    }

    public GameHost Host { get; }

    public ReplayPlayback Playback { get; }

    /// <summary>The viewer left the replay (Leave, Esc, or the window closed).</summary>
    public bool Left { get; private set; }

    public static ReplaySession Start(IPlatform window, MatchReplay record) => new(window, record);

    /// <summary>A replay that checks the record against the dice the back-end drew and the rolls it handed out.</summary>
    public static ReplaySession Check(IPlatform window, MatchReplay record, byte[] seed, IReadOnlyList<Protocol.Wallet.VouchedRoll> rolls) => new(window, record, (seed, rolls));

    /// <summary>Plays on, drawing nothing, until the replay has finished or <paramref name="maxFrames"/> frames ran.</summary>
    public void PlayToEnd(int maxFrames)
    {
        for (var i = 0; i < maxFrames && !Playback.Finished; i++)
        {
            Frame();
        }
    }

    /// <summary>Plays the menu's requested replay until the viewer leaves or <paramref name="stop"/> holds; false when none was asked for.</summary>
    public static bool PlayRequested(ReplayViewer viewer, IPlatform window, Func<bool> stop)
    {
        if (viewer.Take() is not { } record)
        {
            return false;
        }
        using var session = Start(window, record);
        while (!session.Left && !stop())
        {
            session.Tick();
        }
        return true;
    }

    /// <summary>One shown frame.</summary>
    public void Tick()
    {
        _window.BeginFrame();
        Handle(_window.Input);
        if (_window.CloseRequested)
        {
            Left = true;
        }
        if (!Left && !Playback.Paused)
        {
            for (var i = 0; i < Playback.Speed && !Playback.Paused; i++)
            {
                Frame();
            }
        }
        Host.DrawOnly();
        _window.EndFrame();
    }

    /// <summary>Runs on to the next ball (the balls left change) or the end, whatever the speed.</summary>
    public void NextBall()
    {
        var balls = Playback.BallsLeft;
        Playback.Paused = false;
        for (var i = 0; i < MaxSkipFrames && (Playback.BallsLeft == balls || balls < 0) && !Playback.Finished; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        Host.DrawEnabled = false;
        Host.RunFrame(GameHost.FrameStep);
    }

    private void Handle(IInput input)
    {
        if (input.KeyPressed(Key.F11))
        {
            _window.ToggleFullscreen();
        }
        ReplayControl? pressed = null;
        if (input.PointerPressed)
        {
            pressed = ReplayControlsLayout.For(_window.Canvas.Size).ButtonAt(input.PointerPosition);
        }
        if (input.AnyKeyPressed)
        {
            pressed ??= FromKeys(input);
        }
        if (pressed is not { } control)
        {
            return;
        }
        if (control == ReplayControl.Leave)
        {
            Left = true;
            return;
        }
        if (Playback.Finished)
        {
            return;
        }
        switch (control)
        {
            case ReplayControl.Pause:
                Playback.Paused = !Playback.Paused;
                break;
            case ReplayControl.NextBall:
                NextBall();
                break;
            default:
                Playback.Speed = control switch { ReplayControl.Speed4 => 4, ReplayControl.Speed16 => 16, _ => 1 };
                break;
        }
    }

    private static ReplayControl? FromKeys(IInput input) =>
        input.KeyPressed(Engine.Platform.Key.Space) ? ReplayControl.Pause
        : input.KeyPressed(Engine.Platform.Key.One) ? ReplayControl.Speed1
        : input.KeyPressed(Engine.Platform.Key.Two) ? ReplayControl.Speed4
        : input.KeyPressed(Engine.Platform.Key.Three) ? ReplayControl.Speed16
        : input.KeyPressed(Engine.Platform.Key.Right) ? ReplayControl.NextBall
        : input.KeyPressed(Engine.Platform.Key.Escape) || input.KeyPressed(Engine.Platform.Key.Enter) ? ReplayControl.Leave
        : null;

    public void Dispose() => Host.Dispose();
}
