using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;

namespace Stumpora;

/// <summary>
/// A moment of a match a screenshot waits for (--show NAME): the match plays on until it
/// happens, or is brought about where it is the player's own choice (settings, chat).
/// </summary>
internal static class ScreenshotSituation
{
    public const double MaxWaitSeconds = 3600;

    public static readonly string[] Names =
    [
        "power", "cooldown", "card", "strike", "milestone", "settings", "chat", "result",
        .. Enum.GetNames<TutorialPanel>().Select(n => "lesson-" + n.ToLowerInvariant()),
    ];

    /// <summary>Runs frames until the situation is on screen; false when it never came.</summary>
    public static bool RunUntil(GameHost host, string name)
    {
        var scene = host.CurrentScene!;
        var ui = scene.Find<UIController>()!;
        var powers = scene.Find<PowerManager>()!;
        var rewind = scene.Find<RewindManager>()!;
        var anim = scene.Find<AnimManager>()!;
        if (name.StartsWith("lesson-", StringComparison.Ordinal))
        {
            // With --tutorial: the first match plays on until that lesson's card is in place.
            var lesson = Enum.GetValues<TutorialPanel>().First(p => "lesson-" + p.ToString().ToLowerInvariant() == name);
            var tutorial = scene.Find<NewTutorialManager>()!;
            return host.RunUntil(() => tutorial.panels[lesson] is { visible: true, slide: >= 1 }, MaxWaitSeconds);
        }
        switch (name)
        {
            case "power":
                return host.RunUntil(() => powers.player1ButtonsEnabled && powers.player1.PlusOne + powers.player1.Shield + powers.player1.Boomerang > 0 && ui.result is null, MaxWaitSeconds);
            case "cooldown":
                return host.RunUntil(() => powers.buttonTimer.Exists(b => b.side == 1 && b.CoolDownTime), MaxWaitSeconds);
            case "card":
                return host.RunUntil(() => rewind.RewindCardImage, MaxWaitSeconds);
            case "strike":
                return host.RunUntil(() => scene.Find<LightEffect>() is not null, MaxWaitSeconds);
            case "milestone":
                return host.RunUntil(() => anim.milestone is not null && host.Time.Time - anim.milestoneAt < 0.2, MaxWaitSeconds);
            case "settings":
                host.RunUntil(() => !ui.introPanel, MaxWaitSeconds);
                ui.OpenSetting();
                return true;
            case "chat":
                host.RunUntil(() => !ui.introPanel, MaxWaitSeconds);
                var chat = scene.Find<ChatManager>()!;
                chat.OpenChatBox(1);
                chat.ChatClicked(0);
                ui.ShowOpponentEmoji(1);
                return true;
            case "result":
                return host.RunUntil(() => ui.result is not null, MaxWaitSeconds);
            default:
                throw new CommandLineException($"--show takes one of: {string.Join(", ", Names)}.");
        }
    }
}
