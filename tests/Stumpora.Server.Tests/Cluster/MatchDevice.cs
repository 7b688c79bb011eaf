using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.Online;
using Stumpora.Game.Platform.Rooms;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A headless copy of the game that finds an opponent by stake and plays the online match by autoplay.</summary>
internal sealed class MatchDevice : IDisposable
{
    public MatchDevice(Uri rooms, string ticket, string stake, ulong seed)
    {
        var settings = StoredSettings.InMemory(StoredKeys.Secrets);
        settings.SetInt(StoredKeys.IsAi, 0);
        settings.SetInt(StoredKeys.Tutorial, 0);
        settings.SetInt(StoredKeys.MatchNo, 0);
        settings.SetInt(StoredKeys.Coins, 100);
        Host = GameServices.CreateHost(new HeadlessPlatform(), settings, seed);
        Host.DrawEnabled = false;
        Host.Presentation = false;
        Launcher = GameServices.UseRooms(Host, new RoomClientSettings { Server = rooms, Ticket = () => ticket, Region = Launcher.Region });
        Launcher.coinLimits = stake;
        // Headless, the scene has no views and so no recorder of its own: the match is recorded as a window's would be.
        Launcher.PlayerFound += () => Host.LoadScene(Host.Scenes.IndexOf(MatchScene.Name), s =>
        {
            s.Add(new MatchAutoplay());
            s.Add(new MatchRecorder());
        });
    }

    public GameHost Host { get; }

    public Launcher Launcher { get; }

    public MultiPlayerController? Network => Host.CurrentScene?.Name == MatchScene.Name ? Host.CurrentScene.Find<MultiPlayerController>() : null;

    public MatchResult? Result => Host.CurrentScene?.Name == MatchScene.Name ? Host.CurrentScene.Find<UIController>()?.result : null;

    /// <summary>What the player was shown of the match's room moving or its connection dropping, in order.</summary>
    public List<string> Shown { get; } = [];

    public void Frame(double seconds)
    {
        Host.RunFrame(seconds);
        foreach (var text in new[] { Launcher.Hold?.Text?.Split('…')[0], Launcher.RoomNotice, Network?.CalledOff })
        {
            if (text is not null && (Shown.Count == 0 || Shown[^1] != text))
            {
                Shown.Add(text);
            }
        }
    }

    public void Dispose()
    {
        Launcher.Client.Dispose();
        Host.Dispose();
    }
}
