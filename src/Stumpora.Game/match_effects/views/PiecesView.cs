using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>The two pieces through the match camera: shadow, life counters, the batsman token, its hop and squash, and the shield.</summary>
public sealed class PiecesView : MatchView
{
    public PiecesView() => DrawOrder = 10;

    protected override Rect Clip(ICanvas canvas) => BoardViewsClip;

    protected override void DrawView(ICanvas c)
    {
        var s = State;
        c.BeginCamera(BoardCamera);
        try
        {
            var p1 = s.Players.player1;
            var p2 = s.Players.player2;
            var shared = p1.currentPlayerPosBox == p2.currentPlayerPosBox && !p1.IsMoving && !p2.IsMoving;
            // The nearer piece (lower on screen) paints last.
            var (back, front) = Ground(p1).Y <= Ground(p2).Y ? (p1, p2) : (p2, p1);
            DrawPiece(c, back, shared ? -7 : 0);
            DrawPiece(c, front, shared ? 7 : 0);
        }
        finally
        {
            c.EndCamera();
        }
    }

    /// <summary>
    /// Where the piece's shadow lies, and how high it is drawn in its hop: the arc is lifted off
    /// the line between the boxes, and drawn a little higher still so the jump reads at a glance.
    /// </summary>
    public static (Vector2 Ground, float Lift) Hop(Player p)
    {
        if (!p.IsMoving)
        {
            return (p.position, 0f);
        }
        var t = p.HopProgress;
        var arc = p.arcHeight * 4 * t * (1 - t);
        return (p.position + new Vector2(0, arc), arc * 1.6f);
    }

    private static Vector2 Ground(Player p) => Hop(p).Ground;

    private void DrawPiece(ICanvas c, Player p, float nudge)
    {
        var team = Teams.At(p.teamNo);
        var (ground, lift) = Hop(p);
        ground += new Vector2(nudge, 0);
        var heightShare = Math.Clamp(lift / 40f, 0f, 1f);
        c.FillEllipse(ground + new Vector2(0, 2), 15 * (1 - (0.45f * heightShare)), 6.5f * (1 - (0.45f * heightShare)), Rgba.Black.WithAlpha(0.38f * (1 - (0.4f * heightShare))));

        // Squash as the hop lands, stretch while in the air.
        var sx = 1f;
        var sy = 1f;
        if (p.IsMoving)
        {
            var t = p.HopProgress;
            if (t > 0.8f)
            {
                var k = MathF.Sin((t - 0.8f) / 0.2f * MathF.PI);
                sx = 1 + (0.16f * k);
                sy = 1 - (0.2f * k);
            }
            else
            {
                sy = 1 + (0.08f * MathF.Sin(t / 0.8f * MathF.PI));
            }
        }

        var feet = ground - new Vector2(0, lift);
        var stackTop = feet;
        for (var k = 0; k < p.layersSprite.Count; k++)
        {
            var life = p.layersSprite[k];
            var at = feet - new Vector2(0, (k * 3.2f) + life.offsetY);
            if (life.visible)
            {
                PieceArt.Counter(c, Teams.At(life.sprite), at, 12 * sx, 1f);
                stackTop = feet - new Vector2(0, (k + 1) * 3.2f);
            }
            else if (life.opacity > 0)
            {
                PieceArt.Counter(c, Teams.At(life.sprite), at, 12 * sx, life.opacity);
            }
        }
        DrawSplash(c, p, feet);
        PieceArt.Token(c, team, stackTop, sx, sy);
        PieceArt.Shield(c, stackTop - new Vector2(0, 14), p.shieldScale, Now);
    }

    // A lost life bursts into a ring of sparks where the stack stood.
    private void DrawSplash(ICanvas c, Player p, Vector2 feet)
    {
        var age = (float)(Time.Time - p.splashTime);
        if (p.splashLife < 0 || age < 0 || age > 0.7f)
        {
            return;
        }
        var t = age / 0.7f;
        var center = feet - new Vector2(0, p.splashLife * 3.2f);
        for (var i = 0; i < 10; i++)
        {
            var dir = Paint.Dir(i * MathF.Tau / 10);
            c.FillCircle(center + (dir * new Vector2(26, 14) * t), 2.6f * (1 - t), Palette.Danger.Lighter(0.3f).WithAlpha(1 - t));
        }
    }
}
