using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{

    public readonly float speedADDParticle = 0.8f;

    /// <summary>The flying power of a card: where it is (0..1 of the canvas), how big, which power, towards which side.</summary>
    public FlyingPower? flyingPower;

    /// <summary>A card granted a power: it flies into the counters of the side it favours.</summary>
    public void AddPowerRewindCard(Vector2 fromPosition, int ismulti, int powervalue, int tempvalue, int cardState) =>
        StartCoroutine(flyingPowerRewindCard(fromPosition, ismulti, powervalue, tempvalue, cardState));

    /// <summary>The century reward: a random plus one or shield flies from <paramref name="fromPosition"/> to the mover's counters.</summary>
    public void AddPowerReward(Vector2 fromPosition, int ismulti, int powervalue) =>
        StartCoroutine(CenturyReward(ismulti, powervalue));

    private IEnumerator CenturyReward(int ismulti, int powervalue)
    {
        var r = Random.Range(0, 2);
        int side;
        if (ismulti == 1)
        {
            side = 2;
            r = powervalue;
        }
        else if (_game.isAI)
        {
            side = _game.currentPlayer() == 1 ? 1 : 2;
        }
        else
        {
            side = 1;
            _game.Network?.SendCenturyReward(r.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        yield return Fly(r, side);
        Credit(side, r, drawerDevice: ismulti == 0);
    }

    private IEnumerator flyingPowerRewindCard(Vector2 fromPosition, int ismulti, int powervalue, int tempvalue, int cardState)
    {
        var power = ismulti == 1 ? powervalue : tempvalue;
        var positive = cardState == 1;
        int side;
        if (_game.isAI)
        {
            var mover = _game.currentPlayer();
            side = (mover == 1) == positive ? 1 : 2;
        }
        else
        {
            side = ismulti == 0 ? (positive ? 1 : 2) : (positive ? 2 : 1);
        }
        if (!_game.isAI && ismulti == 0 && _game.isPlayerTurn)
        {
            _game.Network?.SendRewindPower(power.ToString(System.Globalization.CultureInfo.InvariantCulture), positive);
        }
        yield return Fly(power, side);
        Credit(side, power, _game.isAI || ismulti == 0);
        _game.playerManager.CurrentPlayer().playerMovingComplete();
    }

    /// <summary>The flight: centre and grow, wait 3 s, then fly into the button.</summary>
    private IEnumerator Fly(int power, int side)
    {
        var fly = new FlyingPower(power, side) { Position = new Vector2(0.5f, 0.55f), Scale = 0.2f };
        flyingPower = fly;
        var grow = speedADDParticle / 5f;
        var frame = new NextFrame();
        for (var t = 0f; t < grow; t += Time.DeltaTime)
        {
            fly.Scale = 0.2f + (0.8f * (t / grow));
            yield return frame.Due(Time.Time + (grow - t));
        }
        fly.Scale = 1f;
        yield return new WaitForSeconds(3);
        var start = fly.Position;
        var target = FlyingPower.ButtonAnchor(side, power, Host.Platform.Canvas.Size);
        for (var t = 0f; t < speedADDParticle; t += Time.DeltaTime)
        {
            var k = t / speedADDParticle;
            fly.Position = Vector2.Lerp(start, target, k);
            fly.Scale = Math.Max(0.1f, 1f - (0.9f * Math.Min(1f, t / grow)));
            yield return frame.Due(Time.Time + (speedADDParticle - t));
        }
        flyingPower = null;
    }

    private void Credit(int side, int power, bool drawerDevice)
    {
        _game.powerManager.Side(side).Grant(power == 0 ? Power.PlusOne : Power.Shield);
        if (side == 1 && drawerDevice)
        {
            var wallet = _game.PlayerData.Wallet;
            wallet.Change(WalletReason.CenturyReward, power == 0 ? new WalletChange(PlusOne: 1) : new WalletChange(Shield: 1), wallet.CurrentMatch, RecordSave.Device);
        }
    }
}

/// <summary>A granted power on its way to a button.</summary>
public sealed class FlyingPower(int power, int side)
{
    public int Power { get; } = power;

    public int Side { get; } = side;

    public Vector2 Position { get; set; }

    public float Scale { get; set; }

    /// <summary>Where a side's plus-one (0) or shield (1) button is drawn, as a fraction of the canvas.</summary>
    public static Vector2 ButtonAnchor(int side, int power, Vector2 canvas)
    {
        var hud = Views.HudLayout.For(canvas);
        var buttons = side == 1 ? hud.PowerButtons : hud.OpponentPowers;
        var at = buttons[Math.Clamp(power, 0, buttons.Length - 1)];
        return new Vector2(at.X / canvas.X, at.Y / canvas.Y);
    }
}
