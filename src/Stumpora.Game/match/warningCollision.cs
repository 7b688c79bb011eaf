using System.Numerics;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.Match;

/// <summary>Trigger areas around the crash boxes that note a piece passing through the danger zone.</summary>
public sealed class warningCollision : Behaviour
{
    public readonly float radius = 14f;

    // Per piece (0, 1): which markers it is inside, and where it stood among how many markers when last checked.
    private readonly bool[][] _inside = [[], []];
    private readonly Vector2[] _checkedAt = new Vector2[2];
    private readonly int[] _checkedMarkers = [-1, -1];
    private float _checkedReach = float.NaN;

    [Resolved] private PlayerManager _players { get; set; } = null!;
    [Resolved] private boardSub _board { get; set; } = null!;

    // It only notes what the pieces' moves did.
    protected override double SecondsToDue() => double.PositiveInfinity;

    protected override void Update()
    {
        var reach = radius * radius;
        var moved = reach != _checkedReach;
        _checkedReach = reach;
        Check(0, _players.player1.position, reach, moved);
        Check(1, _players.player2.position, reach, moved);
    }

    private void Check(int piece, Vector2 at, float reach, bool reachChanged)
    {
        var markers = _board.crashPointArray;
        // Markers are only ever added: a piece that stood still among the same markers stays inside the same ones.
        if (!reachChanged && at == _checkedAt[piece] && markers.Count == _checkedMarkers[piece])
        {
            return;
        }
        _checkedAt[piece] = at;
        _checkedMarkers[piece] = markers.Count;
        ref var inside = ref _inside[piece];
        if (inside.Length < markers.Count)
        {
            Array.Resize(ref inside, markers.Count);
        }
        for (var i = 0; i < markers.Count; i++)
        {
            var near = Vector2.DistanceSquared(at, markers[i].Position) <= reach;
            if (near != inside[i])
            {
                inside[i] = near;
                Log.Info(near ? "Player In the Danger Zone" : "Player Exiting the Danger Zone");
            }
        }
    }
}
