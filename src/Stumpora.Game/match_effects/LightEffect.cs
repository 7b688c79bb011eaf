/*
 * Carries one lightning strike from its appearance to its own removal. Awake settles who strikes
 * whom and whether the target's box is in reach; Start then runs Strike, which waits, judges the
 * hit, lingers for the drawing and hands control back through PowerTimerFinish.
 */
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects;

/// <summary>The super power's lightning strike: beams over its reach, then an unshielded piece in reach loses a life.</summary>
public sealed class LightEffect : Behaviour
{
    [Resolved] private GameManager _gameManager { get; set; } = null!;
    [Resolved] private AnimManager? _animManager { get; set; }

    public const float StrikeDelay = 1f;
    public const float Linger = 2f;

    public bool isInRange { get; private set; }
    public Player fromPlayer { get; private set; } = null!;
    public Player targetPlayer { get; private set; } = null!;
    public int maxVerticleRangePositive { get; private set; }
    public int maxVerticleRangeNegative { get; private set; }
    public SuperPowerReach reach;

    /// <summary>Whether the strike has landed (and on whom), for drawing.</summary>
    public bool struck { get; private set; }
    public bool hit { get; private set; }

    public double StartedAt { get; private set; }

    protected override void Awake()
    {
        var game = _gameManager;
        var pm = game.playerManager;
        // Against the computer the turn alone decides. Otherwise isPlayerTurn is read from the
        // local seat: local player 2 with isPlayerTurn false means player 1 strikes.
        var strikerIsOne = game.isAI
            ? game.isPlayerTurn
            : (pm.localPlayerNo == 1 && game.isPlayerTurn) || (pm.localPlayerNo == 2 && !game.isPlayerTurn);
        fromPlayer = strikerIsOne ? pm.player1 : pm.player2;
        targetPlayer = strikerIsOne ? pm.player2 : pm.player1;
        reach = SuperPowerReach.Of(fromPlayer.currentPlayerPosBox);
        maxVerticleRangePositive = reach.ForwardEnd;
        maxVerticleRangeNegative = reach.BackwardEnd;
        // Reach is judged once, from the boxes at this moment, and is not measured again when the
        // strike lands.
        isInRange = reach.Reaches(targetPlayer.currentPlayerPosBox);
    }

    protected override void Start()
    {
        StartedAt = Time.Time;
        StartCoroutine(Strike());
    }

    private IEnumerator Strike()
    {
        var game = _gameManager;
        yield return new WaitForSeconds(StrikeDelay);
        struck = true;
        game.PlaySound(SoundCue.Explosion);
        // The shield and the shared-box test are read after the delay, so a shield raised during
        // that second still protects. Pieces on the same box do not hurt each other.
        if (isInRange && !targetPlayer.shieldActive && fromPlayer.currentPlayerPosBox != targetPlayer.currentPlayerPosBox)
        {
            hit = true;
            // The burst is placed before the life is taken, so it uses the position the piece held
            // when struck.
            _animManager?.Crash("Out", targetPlayer.position);
            targetPlayer.decreaseHealth(0);
        }
        // Strikes by the computer are counted whether they hit or miss.
        if (game.isAI && ReferenceEquals(fromPlayer, game.playerManager.player2))
        {
            game.CountComputerStrike(hit);
        }
        yield return new WaitForSeconds(Linger);
        // Reached on a hit and on a miss alike, about 3 s after the start (1 + 2); without it the
        // power would not be reported as finished.
        game.PowerTimerFinish();
        Destroy();
    }
}
