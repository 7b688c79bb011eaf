using System.Collections;
using System.Numerics;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content;

namespace Stumpora.Game.Match;

/// <summary>One piece: its box count, lives, shield, and the hop from box to box.</summary>
public sealed partial class Player : Behaviour
{
    public int playerNo { get; init; }
    public int currentPlayerPosBox { get; internal set; }
    public int health { get; internal set; } = 3;
    public int teamNo;
    public readonly float speed = 150f;
    public readonly float arcHeight = 16f;
    public bool checkIfUpdatingByServer { get; private set; }
    public bool isCentury { get; private set; }
    public bool isfreehit { get; internal set; }

    /// <summary>The life stack: entry k stands for life k + 1 (its sprite is the team's counter).</summary>
    public readonly List<LifeSprite> layersSprite = [new(), new(), new()];

    public Vector2 startPos;
    public Vector2 nextPos { get; private set; }

    /// <summary>Where the piece stands now (the scene position of its object).</summary>
    public Vector2 position { get; internal set; }

    [Resolved] private PlayerManager? _playerManager { get; set; }
    [Resolved] private GameManager _game { get; set; } = null!;
    [Resolved] private BoardManager _board { get; set; } = null!;

    private RoutineHandle? _hop;

    public int CurrentPlayerPosBox => currentPlayerPosBox;

    /// <summary>A rewind card gives this piece a free hit on its next roll.</summary>
    public void GrantFreeHit() => isfreehit = true;

    /// <summary>Stands the piece on <paramref name="box"/> at once, without a hop (the mover's device said so).</summary>
    public void PlaceAt(int box, Vector2 at)
    {
        currentPlayerPosBox = box;
        position = at;
    }

    /// <summary>Takes a count of lives from outside; the life stack shows as many.</summary>
    public void ShowLives(int lives)
    {
        health = lives;
        for (var i = 0; i < layersSprite.Count; i++)
        {
            layersSprite[i].visible = i < lives;
        }
    }

    /// <summary>True while the hop routine runs.</summary>
    public bool IsMoving => _hop is { IsRunning: true };

    /// <summary>0..1 within the current hop, for the squash of the piece as it lands.</summary>
    public float HopProgress { get; private set; }

    protected override void Awake()
    {
        tempDuration = duration;
        Idle = !shieldActive;
    }

    public bool checkPlayerOnPlayer() =>
        _playerManager is { } pm && pm.player1.currentPlayerPosBox == pm.player2.currentPlayerPosBox;

    /// <summary>Starts a move towards <paramref name="targetPosition"/>; the caller grows the count.</summary>
    public void MovePlayer(Vector2 targetPosition, int steps, bool updatingBoaard)
    {
        if (_playerManager is null)
        {
            return;
        }
        if (_game.gameStop)
        {
            // A move asked for in the frame the match ended (a roll or card already under way): its
            // boxes and runs still count together, but nothing of it is played or settled.
            // The caller grows the count after this: the piece stands where the hop would have ended.
            position = _board.GetBoxPositionAt(currentPlayerPosBox + steps - 1);
            nextPos = position;
            _game.AddScore(playerNo, steps);
            return;
        }
        checkIfUpdatingByServer = updatingBoaard;
        _game.isPlayerBusy = true;
        nextPos = targetPosition;
        _hop = StartCoroutine(MovePlayerRoutine(steps));
    }

    public IEnumerator MovePlayerRoutine(int steps)
    {
        var c0 = currentPlayerPosBox;
        var frame = new NextFrame();
        for (var i = 0; i < steps; i++)
        {
            var boxIndex = c0 + i;
            var target = _board.GetBoxPositionAt(boxIndex);
            startPos = position;
            _game.PlaySound(SoundCue.Move);
            var x0 = startPos.X;
            var y0 = startPos.Y;
            var d = target.X - x0;
            HopProgress = 0;
            while (position != target)
            {
                var x = MoveTowards(position.X, target.X, speed * Time.DeltaTime);
                if (x == target.X)
                {
                    position = target;
                }
                else
                {
                    // Screen y grows downwards, so the arc is taken off y to rise above the line.
                    var y = y0 + ((target.Y - y0) * (x - x0) / d) - (arcHeight * (x - x0) * (x - target.X) / (-0.25f * d * d));
                    position = new Vector2(x, y);
                }
                HopProgress = d == 0 ? 1 : Math.Clamp((position.X - x0) / d, 0, 1);
                nextPos = position;
                if (position != target)
                {
                    yield return frame.Due(Time.Time + (Math.Abs(target.X - position.X) / speed));
                }
            }
            _game.LeaveGlow(playerNo, position);
            var box = boxIndex % BoardLayout.Boxes;
            if (box == 49)
            {
                _playerManager!.PlayerTouched50_100("50");
                isCentury = true;
            }
            else if (box == 99)
            {
                _playerManager!.PlayerTouched50_100("100");
            }
            if (i < steps - 1)
            {
                // The next box's hop starts in the next frame.
                yield return frame.Due(Time.Time);
            }
        }
        Arrive(steps);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
