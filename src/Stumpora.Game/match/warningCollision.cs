using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>Trigger areas around the crash boxes that note a piece passing through the danger zone.</summary>
public sealed class warningCollision : Behaviour
{
    public float radius = 14f;

    private readonly HashSet<(Player, int)> _inside = [];
    private PlayerManager _players = null!;
    private boardSub _board = null!;

    protected override void Start()
    {
        _players = Scene.Find<PlayerManager>()!;
        _board = Scene.Find<boardSub>()!;
    }

    protected override void Update()
    {
        Check(_players.player1);
        Check(_players.player2);
    }

    private void Check(Player piece)
    {
        var markers = _board.crashPointArray;
        for (var i = 0; i < markers.Count; i++)
        {
            var near = System.Numerics.Vector2.DistanceSquared(piece.position, markers[i].Position) <= radius * radius;
            if (near && _inside.Add((piece, i)))
            {
                Log.Info("Player In the Danger Zone");
            }
            else if (!near && _inside.Remove((piece, i)))
            {
                Log.Info("Player Exiting the Danger Zone");
            }
        }
    }
}
