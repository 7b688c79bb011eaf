using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Engine.UI;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Online;

/// <summary>
/// Mutes the opponent's chat and emoji on this device: a button in the chat box and one in the
/// settings. A muted opponent's items are taken in and acknowledged as any other event, so nothing
/// tells them; they just never show here. The mute holds for later matches (<see cref="MutedPlayers"/>).
/// </summary>
public sealed class OpponentMute : Behaviour
{
    public const float SettingsRowHeight = 70f;
    private const int ShownNameLength = 10;

    [Resolved] private MultiPlayerController _net { get; set; } = null!;
    [Resolved] private Launcher _launcher { get; set; } = null!;
    [Resolved] private StoredSettings _settings { get; set; } = null!;
    [Resolved] private ChatManager? _chat { get; set; }
    [Resolved] private UIController? _ui { get; set; }
    private MutedPlayers _muted = null!;
    private Button? _chatButton;
    private Button? _settingsButton;

    /// <summary>The opponent's account as the room service stamps it; empty before pairing.</summary>
    public string OpponentAccount => _launcher.IsPaired ? _launcher.Client.CurrentRoom?.GetPlayer(_launcher.OpponentActor)?.AccountId ?? "" : "";

    public bool IsMuted => _muted.IsMuted(OpponentAccount);

    protected override void Start()
    {
        _muted = new MutedPlayers(_settings);
        if (_chat?.chatPanel is { } box)
        {
            _chatButton = box.Add(new Button(new Rect(ChatManager.BoxRect.Width - 168, 6, 154, 32), "Mute", ButtonStyle.Secondary) { TextSize = 15, Radius = 12 });
            _chatButton.onClick.AddListener(Toggle);
        }
        if (_ui?.settingCard is { } card)
        {
            // One row more on the card, under the way out of the match.
            card.Rect = card.Rect with { Height = card.Rect.Height + SettingsRowHeight };
            card.Centre();
            _settingsButton = card.Add(new Button(new Rect(40, card.Rect.Height - SettingsRowHeight - 14, card.Rect.Width - 80, 58), "Mute", ButtonStyle.Secondary));
            _settingsButton.onClick.AddListener(Toggle);
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Mutes the opponent, or lifts the mute; the bubble showing now goes at once.</summary>
    public void Toggle()
    {
        var account = OpponentAccount;
        if (account.Length == 0)
        {
            return;
        }
        if (_muted.IsMuted(account))
        {
            _muted.Unmute(account);
            Log.Info("Chat of the opponent unmuted");
        }
        else
        {
            _muted.Mute(account, _net.nickNameOpponent);
            _chat?.chatPopUpPlayer2.Hide();
            Log.Info("Chat of the opponent muted");
        }
        Refresh();
    }

    private void Refresh()
    {
        var known = OpponentAccount.Length > 0;
        var name = _net.nickNameOpponent.Length > ShownNameLength ? _net.nickNameOpponent[..(ShownNameLength - 1)] + "…" : _net.nickNameOpponent;
        var label = (IsMuted ? "Unmute " : "Mute ") + name;
        foreach (var button in new[] { _chatButton, _settingsButton })
        {
            if (button is null)
            {
                continue;
            }
            button.SetActive(known);
            button.Text = label;
        }
    }
}
