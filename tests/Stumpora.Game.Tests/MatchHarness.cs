using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Tests;

/// <summary>A headless match against the computer on the manual step, driven through the buttons' operations.</summary>
internal sealed class MatchHarness : IDisposable
{
    public MatchHarness(ulong seed = 1, int matchNo = 1, int tutorial = 0, bool autoplay = false, Action<StoredSettings>? settings = null, Action<GameHost>? services = null)
    {
        Platform = new HeadlessPlatform();
        Settings = StoredSettings.InMemory();
        Settings.SetInt(StoredKeys.IsAi, 1);
        Settings.SetInt(StoredKeys.MatchNo, matchNo);
        Settings.SetInt(StoredKeys.Tutorial, tutorial);
        settings?.Invoke(Settings);
        Host = GameServices.CreateHost(Platform, Settings, seed);
        services?.Invoke(Host);
        Host.LoadScene(Host.Scenes.IndexOf(MatchScene.Name), GameServices.AddLongLived);
        if (autoplay)
        {
            Host.CurrentScene!.Add(new MatchAutoplay());
        }
        Host.RunFrame();
    }

    public HeadlessPlatform Platform { get; }

    public StoredSettings Settings { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.CurrentScene!;

    public GameManager Game => Scene.Find<GameManager>()!;

    public PlayerManager Players => Scene.Find<PlayerManager>()!;

    public ScoreManager Score => Scene.Find<ScoreManager>()!;

    public UIController Ui => Scene.Find<UIController>()!;

    public PlayerData Record => Host.GetService<DataManagerScriptable>().PlayerData;

    public void Run(double seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds = 60) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Plays on with autoplay until the result screen shows; false if the match never ended.</summary>
    public bool PlayToResult(double maxSeconds = 3600) => RunUntil(() => Ui.result is not null, maxSeconds);

    /// <summary>A started match whose computer seat waits for the test.</summary>
    public static MatchHarness Started()
    {
        var m = new MatchHarness();
        Assert.True(m.RunUntil(() => !m.Game.gameStop && m.Ui.diceInteractable, 5));
        m.Scene.Find<AIManager>()!.enabled = false;
        return m;
    }

    /// <summary>What an accepted roll does before the die reports (the turn timer stops), then the die's value.</summary>
    public void Roll(int value)
    {
        Game.diceClicked();
        Game.diceRollComplete(value);
    }

    /// <summary>Stands <paramref name="piece"/> at box count <paramref name="count"/>.</summary>
    public void Place(Player piece, int count)
    {
        piece.currentPlayerPosBox = count;
        piece.position = count == 0 ? piece.position : Scene.Find<BoardManager>()!.GetBoxPositionAt(count - 1);
    }

    public void Dispose() => Host.Dispose();
}
