using System.Numerics;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;
using Stumpora.Game;
using Stumpora.Game.Account;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Tests;

/// <summary>A headless match against the computer played by autoplay to its result screen, and the texts that screen draws.</summary>
internal static class ResultScreen
{
    /// <summary>The match at <paramref name="seed"/> in a window of that size, run to its result; <paramref name="prepare"/> runs on the loaded match before its first ball.</summary>
    public static GameHost Start(int width, int height, ulong seed, out HeadlessPlatform platform, out UIController ui, Action<GameHost>? prepare = null)
    {
        platform = new HeadlessPlatform();
        platform.HeadlessCanvas.SetWindow(new Vector2(width, height));
        var settings = MatchSession.Settings(persistent: false);
        settings.SetInt(StoredKeys.StartTutorial, 1);
        var host = MatchSession.Start(platform, settings, seed, MatchScene.Name, autoplay: true);
        prepare?.Invoke(host);
        var u = ui = host.CurrentScene!.Find<UIController>()!;
        Assert.True(host.RunUntil(() => u.coinCountDone, 3600), "the match never reached its result");
        host.RunFrame();
        return host;
    }

    /// <summary>Every text of the next frame.</summary>
    public static List<string> Texts(GameHost host, HeadlessPlatform platform)
    {
        platform.HeadlessCanvas.RecordTexts = true;
        host.RunFrame();
        platform.HeadlessCanvas.RecordTexts = false;
        return platform.HeadlessCanvas.Texts.Select(t => t.Text).ToList();
    }
}
