/*
 * Carries out each use of a power, from the checks to the effect, for this device's player, the
 * computer and the online opponent alike. Every use asks Allowed first, and a refusal changes no
 * count or timer and sends nothing. Plus one, shield and super power then go through CommonSteps,
 * while the coin toss does its own stopping and spending. Side 1 means this device's player online
 * even when that player holds seat 2, so UserSide picks counts and timers while UserPiece picks
 * the piece on the board. Own online uses are sent to the opponent; a mirrored use is not sent
 * back.
 */
using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

public sealed partial class PowerManager
{
    [Resolved] private AnimManager _animManager { get; set; } = null!;

    /// <summary>A use by this device's player (else the computer's, or the opponent's replayed).</summary>
    private bool IsOwnUse => _game.isAI ? _game.currentPlayer() == 1 : _game.isPlayerTurn;

    private int UserSide => IsOwnUse ? 1 : 2;

    /// <summary>The checks every use passes first.</summary>
    private bool Allowed(Power power, bool requireOpen)
    {
        var side = UserSide;
        if (Count(side, power) <= 0)
        {
            return false;
        }
        // Online a use needs a known seat, because UserPiece would take any number other than 2
        // for seat 1.
        if (!_game.isAI && _game.playerManager.localPlayerNo is not (1 or 2))
        {
            return false;
        }
        var computerUse = _game.isAI && !IsOwnUse;
        // The cooldown and the open window are tested here for the computer and for the super
        // power. An own plus one or shield relies on the button tests in PowerButton, and a
        // mirrored one skips both.
        if (computerUse || requireOpen)
        {
            if (Timer(side, power).CoolDownTime || !_game.Flags.OpenButtonTimer)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Steps 2 to 7 of every use: timers stop, inventory and count drop, buttons close, no second window.</summary>
    private void CommonSteps(Power power, string inventoryName)
    {
        var own = IsOwnUse;
        var side = UserSide;
        _game.StopTimerInGame();
        // The stored inventory drops only for this device's player outside the tutorial; a missing
        // setting reads as 1 and leaves it untouched. The match count below drops for either side.
        if (own && _game.Settings.GetInt(StoredKeys.Tutorial, 1) == 0)
        {
            _game.SavePower(inventoryName, 1);
        }
        Side(side).Spend(power);
        // Sides 1 and 2 index the 3 by 4 array directly, which leaves row 0 unused; a power value
        // above 3 would throw.
        uses[side, (int)power]++;
        if (side == 1)
        {
            DisablePlayer1PowerButtons();
        }
        else
        {
            DisablePlayer2PowerButtons();
        }
        _game.StopPowerTimer();
    }

    /// <summary>The piece of the player who uses a power.</summary>
    private Player UserPiece()
    {
        var pm = _game.playerManager;
        if (_game.isAI)
        {
            return _game.isPlayerTurn ? pm.player1 : pm.player2;
        }
        // With localPlayerNo 2 on the opponent's turn, local is player2 and remote is player1, so
        // player1 is returned.
        var local = pm.localPlayerNo == 2 ? pm.player2 : pm.player1;
        var remote = ReferenceEquals(local, pm.player1) ? pm.player2 : pm.player1;
        return _game.isPlayerTurn ? local : remote;
    }

    public void PlayerPlusone()
    {
        if (!Allowed(Power.PlusOne, requireOpen: false))
        {
            return;
        }
        var own = IsOwnUse;
        var side = UserSide;
        if (!_game.isAI && own)
        {
            _game.Network?.SendPower((int)Power.PlusOne, _game.outOrNotOut ?? "");
        }
        CommonSteps(Power.PlusOne, "PlusOne");
        // The extra step comes later: the end value PlusOne makes OnPowerAnimComplete call
        // diceRollComplete(1) when its 1.1 seconds are over.
        Effects.ShowPowerEffect(Power.PlusOne, UserPiece().position, PowerEffectEnd.PlusOne);
        _game.PlaySound(SoundCue.PlusOne);
        // Plus one and super power cool down together: using either starts both timers, while a
        // shield starts only its own.
        Timer(side, Power.PlusOne).StartTimer();
        Timer(side, Power.SuperPower).StartTimer();
    }

    public void Shield()
    {
        if (!Allowed(Power.Shield, requireOpen: false))
        {
            return;
        }
        var own = IsOwnUse;
        var side = UserSide;
        CommonSteps(Power.Shield, "Shield");
        _game.PlaySound(SoundCue.Power);
        UserPiece().ActivateShield();
        if (!_game.isAI && own)
        {
            _game.Network?.SendPower((int)Power.Shield, _game.outOrNotOut ?? "");
        }
        // No presentation follows a shield, so the power timer is finished here instead of by
        // OnPowerAnimComplete.
        _game.PowerTimerFinish();
        Timer(side, Power.Shield).StartTimer();
    }

    public void PlayerBoomrangPlus()
    {
        // With requireOpen true, even this device's player is refused during the cooldown or while
        // OpenButtonTimer is off.
        if (!Allowed(Power.SuperPower, requireOpen: true))
        {
            return;
        }
        var own = IsOwnUse;
        var side = UserSide;
        CommonSteps(Power.SuperPower, "Boomerang");
        _game.ZoomOutFromPlayer();
        _strikes.Add(Scene, new LightEffect());
        if (!_game.isAI && own)
        {
            _game.Network?.SendPower((int)Power.SuperPower, _game.outOrNotOut ?? "");
        }
        Timer(side, Power.PlusOne).StartTimer();
        Timer(side, Power.SuperPower).StartTimer();
        _game.PlaySound(SoundCue.SuperPower);
    }

    /// <summary>
    /// Out or not out: a coin toss that spends a shield. No button offers it; it is kept for the
    /// effect it announces (the opponent plays it as the super power).
    /// </summary>
    public void PlayerOutNotout()
    {
        // Drawn before the checks, so a refused or mirrored call also uses up one number from
        // Random. A 1 becomes Out and a 0 becomes NotOut.
        var r = Random.Range(0, 2);
        if (!Allowed(Power.Shield, requireOpen: false))
        {
            return;
        }
        if (!_game.isAI && !_game.checkCrashBoard())
        {
            return;
        }
        _game.StopTimerInGame();
        var own = IsOwnUse;
        var mirrored = !_game.isAI && !own;
        // A mirrored toss repeats the result already held in outOrNotOut; using r here could make
        // the two devices disagree.
        if (mirrored)
        {
            _game.CallOutOrNotOut(_game.outOrNotOut);
        }
        else
        {
            _game.CallOutOrNotOut(r == 1 ? "Out" : "NotOut");
        }
        // Online the stored shield is spent whatever the tutorial setting says; against the
        // computer only when it reads 0.
        if (own && (!_game.isAI || _game.Settings.GetInt(StoredKeys.Tutorial, 1) == 0))
        {
            _game.SavePower("Shield", 1);
        }
        var side = UserSide;
        Side(side).Spend(Power.Shield);
        if (side == 1)
        {
            DisablePlayer1PowerButtons();
        }
        else
        {
            DisablePlayer2PowerButtons();
        }
        _game.StopPowerTimer();
        _game.ZoomOutFromPlayer();
        Effects.ShowPowerEffect(Power.Shield, _game.getDefaultZeroPositionOfBoard(), PowerEffectEnd.OutNotout, _game.outOrNotOut);
        _game.PlaySound(SoundCue.SuperPower);
        if (!_game.isAI && own)
        {
            _game.Network?.SendPower((int)Power.SuperPower, _game.outOrNotOut ?? "");
        }
    }

    /// <summary>Whether a strike from <paramref name="fromPlayer"/> would reach <paramref name="TargetPlayer"/>.</summary>
    public bool CheckPlayerInRangeSuperPower(Player fromPlayer, Player TargetPlayer)
    {
        var reach = SuperPowerReach.Of(fromPlayer.currentPlayerPosBox);
        // Asking also stores both ends of the reach, so the two fields describe the latest striker
        // checked, whether or not the target was reached.
        maxVerticleRangePositive = reach.ForwardEnd;
        maxVerticleRangeNegative = reach.BackwardEnd;
        return reach.Reaches(TargetPlayer.currentPlayerPosBox);
    }

    private AnimManager Effects => _animManager;
}
