using Stumpora.Engine.Scenes;
using Stumpora.Game;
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

    /// <summary>A recorded match played again with the replay controls, T seconds in.</summary>
    public const string Replay = "replay";

    /// <summary>A won match's result as it reads when the match was played offline, or when its prize was refused.</summary>
    public const string ResultOffline = "result-offline";
    public const string ResultRefused = "result-refused";

    public static readonly string[] Names =
    [
        "power", "cooldown", "card", "strike", "zoom", "crash", "milestone", "settings", "chat", "result", ResultOffline, ResultRefused, "dice", "roll", Replay,
        .. Enum.GetNames<TutorialPanel>().Select(n => "lesson-" + n.ToLowerInvariant()),
    ];

    /// <summary>Runs frames until the situation is on screen; false when it never came.</summary>
    public static bool RunUntil(GameHost host, string name)
    {
        var scene = host.CurrentScene!;
        if (scene.Find<UIController>() is not { } ui)
        {
            throw new CommandLineException("--show needs --scene " + MatchScene.Name + ".");
        }
        var powers = scene.Find<PowerManager>()!;
        var rewind = scene.Find<RewindManager>()!;
        var anim = scene.Find<AnimManager>()!;
        if (name.StartsWith("lesson-", StringComparison.Ordinal))
        {
            // With --tutorial: the first match plays on until that lesson's card is in place.
            var lesson = Enum.GetValues<TutorialPanel>().First(p => "lesson-" + p.ToString().ToLowerInvariant() == name);
            var tutorial = scene.Find<NewTutorialManager>()!;
            return Wait(host, ui, () => tutorial.panels[lesson] is { visible: true, slide: >= 1 });
        }
        switch (name)
        {
            case "power":
                return Wait(host, ui, () => powers.player1ButtonsEnabled && powers.player1.PlusOne + powers.player1.Shield + powers.player1.Boomerang > 0 && ui.result is null);
            case "cooldown":
                return Wait(host, ui, () => powers.buttonTimer.Exists(b => b.side == 1 && b.CoolDownTime));
            case "card":
                return Wait(host, ui, () => rewind.RewindCardImage);
            case "strike":
                return Wait(host, ui, () => scene.Find<LightEffect>() is not null);
            case "zoom":
                // The camera half-way into a close-up.
                var camera = scene.Find<Zoom>()!;
                return Wait(host, ui, () => camera.isFollowPlayer && Zoom.ZoomOutSize / camera.size >= 1.25f);
            case "crash":
                // A crash's burst on the board, and the close-up on it.
                return Wait(host, ui, () => anim.Effects.Any(e => e.Kind == EffectKind.Crash));
            case "milestone":
                return Wait(host, ui, () => anim.milestone is not null && host.Time.Time - anim.milestoneAt < 0.2);
            case "settings":
                // In the first match the settings open once the walk-through is over.
                var lessons = scene.Find<NewTutorialManager>();
                Wait(host, ui, () => !ui.introPanel && lessons?.IsLocked(TutorialButton.Settings) != true);
                ui.OpenSetting();
                return ui.SettingsOpen;
            case "chat":
                Wait(host, ui, () => !ui.introPanel);
                var chat = scene.Find<ChatManager>()!;
                chat.OpenChatBox(1);
                chat.ChatClicked(0);
                ui.ShowOpponentEmoji(1);
                return chat.chatPopUpPlayer1.chatBubble && chat.chatPopUpPlayer2.emojiBubble;
            case "roll":
                // The die in the air, a third of the way through its throw.
                var die = scene.Find<Dice>()!;
                return Wait(host, ui, () => !double.IsNaN(die.RollStartedAt) && host.Time.Time - die.RollStartedAt >= die.rollAnimationSeconds / 3);
            case "result":
                // The result screen itself, past its badge: a result decided under a stopped clock never gets there.
                return Wait(host, ui, () => ui.gameCompletePanel);
            case ResultOffline or ResultRefused:
                // A seed whose match the player wins: a lost one has no prize to tell of, and the shot fails.
                Wait(host, ui, () => ui.gameCompletePanel);
                if (ui.result?.playerAnim is not ("Win" or "Draw"))
                {
                    return false;
                }
                ui.ShowPrizeNotCounted(name == ResultOffline ? UIController.PlayedOfflineText : UIController.PrizeRefusedText);
                return true;
            case "dice":
                // The result's dice line, clicked as a player would once the check has an answer.
                var details = scene.Find<DiceDetailsPanel>()!;
                var dice = scene.Find<DiceManager>()!;
                Wait(host, ui, () => ui.gameCompletePanel && details.diceButton.active && dice.Verdict.Check != DiceCheck.Waiting);
                if (details.diceButton.active)
                {
                    details.diceButton.Click();
                }
                return details.IsOpen;
            default:
                throw new CommandLineException($"--show takes one of: {string.Join(", ", Names)}.");
        }
    }

    // Once the result screen has played out nothing else comes, so the wait ends there too.
    private static bool Wait(GameHost host, UIController ui, Func<bool> moment)
    {
        host.RunUntil(() => moment() || ui.coinCountDone, MaxWaitSeconds);
        return moment();
    }
}
