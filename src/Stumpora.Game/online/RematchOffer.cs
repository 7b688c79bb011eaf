using System.Globalization;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.MatchEffects;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.Online;

/// <summary>
/// The rematch of an online match, offered on its result screen. Either player asks; the other has
/// <see cref="AnswerSeconds"/> to accept. Player 1's device decides, so the two can never part: it
/// starts the new match (same room, same match type) when both asked within the time, and says no
/// when the time runs out. Refused, timed out, or the opponent gone: both go back to the menu.
/// </summary>
public sealed class RematchOffer : Behaviour
{
    public const double AnswerSeconds = 15;

    /// <summary>How long player 2 waits beyond its own window for player 1's word (then the room is taken as silent).</summary>
    public const double VerdictGraceSeconds = 10;

    /// <summary>How long the outcome stays on the result screen before the menu.</summary>
    public const double MessageSeconds = 3;

    public const string Declined = "Your opponent declined the rematch";
    public const string TimedOut = "No rematch: time ran out";
    public const string OpponentGone = "No rematch: your opponent has left";
    public const string RoomGone = "No rematch: the match's room is gone";
    public const string NoCoins = "Not enough coins for a rematch";
    public const string NoLives = "No lives left for a rematch";
    public const string Starting = "Rematch! Starting the new match";

    [Resolved] private MultiPlayerController _net { get; set; } = null!;
    [Resolved] private UIController _ui { get; set; } = null!;
    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private Launcher _launcher { get; set; } = null!;
    [Resolved] private StoredSettings _settings { get; set; } = null!;
    private double? _since;
    private double? _menuAt;
    private float? _labelSize;

    /// <summary>This device asked (or accepted), and the opponent did.</summary>
    public bool Mine { get; private set; }

    public bool Theirs { get; private set; }

    /// <summary>The offer has its outcome: a new match, or the way back to the menu.</summary>
    public bool Over { get; private set; }

    /// <summary>The line under the result's buttons: the offer and its outcome.</summary>
    public string Note
    {
        get => _ui.RematchNote;
        private set => _ui.ShowRematchNote(value);
    }

    protected override void Start()
    {
        _ui.OnlineRematch = Ask;
    }

    /// <summary>The Rematch button: asks, or accepts the opponent's offer, after the coins and lives checks.</summary>
    public void Ask()
    {
        if (Mine || Over || _net.LocalPlayerNo == 0)
        {
            return;
        }
        var p = _game.PlayerData;
        var why = p.player_TotalCoins < Stake ? NoCoins : p.playerLife <= 0 ? NoLives : null;
        if (why is not null)
        {
            _net.SendRematch(RematchAnswer.No);
            End(why);
            return;
        }
        Mine = true;
        _since ??= Time.RealTime;
        _net.SendRematch(RematchAnswer.Yes);
        DecideIfBoth();
    }

    /// <summary>The opponent's word, in the order of the match's events.</summary>
    public string? Receive(int answer)
    {
        if (Over)
        {
            return "no rematch is open";
        }
        switch (answer)
        {
            case RematchAnswer.Yes:
                Theirs = true;
                _since ??= Time.RealTime;
                DecideIfBoth();
                return null;
            case RematchAnswer.No:
                End(Declined, toMenu: Mine);
                return null;
            case RematchAnswer.TimedOut:
                End(TimedOut);
                return null;
            case RematchAnswer.Go when _net.LocalPlayerNo == 2 && Mine:
                BeginNewMatch();
                return null;
            default:
                return "a rematch answer out of turn";
        }
    }

    protected override void Update()
    {
        if (_menuAt is { } at)
        {
            if (Time.RealTime >= at)
            {
                _menuAt = null;
                _ui.EndGame();
            }
            return;
        }
        if (Over || _ui.result is null)
        {
            return;
        }
        if (!_launcher.IsPaired || !_launcher.OpponentInRoom)
        {
            // Without an offer the player stays on the result: only the button goes, with the reason.
            End(_launcher.IsPaired ? OpponentGone : RoomGone, toMenu: Mine || Theirs);
            return;
        }
        if (_since is { } since)
        {
            var waited = Time.RealTime - since;
            if (_net.LocalPlayerNo == 1 && waited >= AnswerSeconds)
            {
                _net.SendRematch(RematchAnswer.TimedOut);
                End(TimedOut);
                return;
            }
            if (waited >= AnswerSeconds + VerdictGraceSeconds)
            {
                End(TimedOut);
                return;
            }
        }
        ShowOffer();
    }

    /// <summary>This device leaves the result for the menu: an open offer is declined, so the opponent hears it at once.</summary>
    public void Leaving()
    {
        if (!Over && Theirs && _ui.result is not null)
        {
            Over = true;
            _net.SendRematch(RematchAnswer.No);
        }
    }

    /// <summary>The entry coins of the match type being played, as the lobby takes them.</summary>
    private int Stake => _settings.GetInt(StoredKeys.Coins, StoredKeys.CoinsDefault);

    private void ShowOffer()
    {
        var left = _since is { } since ? Math.Max(0, (int)Math.Ceiling(AnswerSeconds - (Time.RealTime - since))) : 0;
        var clock = "0:" + left.ToString("00", CultureInfo.InvariantCulture);
        var button = _ui.rematchButton;
        _labelSize ??= button.TextSize;
        if (Mine || Theirs)
        {
            // A word and the clock share the half row: a size smaller, so the label stays inside it.
            button.TextSize = _labelSize.Value * 0.85f;
        }
        if (Mine)
        {
            button.Text = "Waiting " + clock;
            button.interactable = false;
            Note = Theirs ? Starting : "Waiting for your opponent to accept";
        }
        else if (Theirs)
        {
            button.Text = "Accept " + clock;
            Note = "Your opponent wants a rematch";
        }
    }

    private void DecideIfBoth()
    {
        if (Mine && Theirs && _net.LocalPlayerNo == 1)
        {
            _net.SendRematch(RematchAnswer.Go);
            BeginNewMatch();
        }
    }

    /// <summary>Both accepted: the stake as the lobby takes it, then the match scene again in the same room.</summary>
    private void BeginNewMatch()
    {
        Over = true;
        Note = Starting;
        // The room records each of its matches apart, so the new stake is settled by the new match's record.
        _game.PlayerData.Wallet.Change(WalletReason.Stake, new WalletChange(Coins: -Stake, Lives: -1, Matches: 1), WalletBooking.RoomMatch + _launcher.RoomName);
        Log.Info("Rematch: both accepted; a new match in the same room");
        _net.HandOver();
        Host.LoadScene(MatchScene.Name);
    }

    /// <summary>No rematch: the button goes and the reason shows; with an offer made, the menu follows shortly.</summary>
    private void End(string why, bool toMenu = true)
    {
        Over = true;
        Note = why;
        _ui.OnlineRematch = null;
        _ui.rematchButton.SetActive(false);
        // Home takes the whole row again, as after a match with no rematch to offer.
        _ui.homeButton.Arrange?.Invoke(Host.Platform.Canvas.Size);
        if (toMenu)
        {
            _menuAt = Time.RealTime + MessageSeconds;
        }
        Log.Info("Rematch: " + why);
    }
}
