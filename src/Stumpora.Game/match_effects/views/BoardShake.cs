using System.Numerics;
using Stumpora.Engine.Scenes;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>
/// The board's shake when lightning hits a piece: a short jolt that dies away, applied to the
/// camera the board views draw through. Presentation only; the match camera is left alone.
/// </summary>
public sealed class BoardShake : Behaviour
{
    public const float Seconds = 0.5f;
    public const float Amplitude = 9f;

    private double _hitAt = double.NegativeInfinity;

    /// <summary>A strike landed on a piece at <paramref name="at"/> (game time).</summary>
    public void Hit(double at)
    {
        if (at > _hitAt)
        {
            _hitAt = at;
        }
    }

    /// <summary>How far the board is thrown now, in canvas units (zero when still).</summary>
    public Vector2 Offset
    {
        get
        {
            var t = (float)(Time.Time - _hitAt);
            if (t is < 0 or >= Seconds)
            {
                return Vector2.Zero;
            }
            var left = 1 - (t / Seconds);
            var now = (float)Time.Time;
            return new Vector2(MathF.Sin(now * 70), 0.6f * MathF.Cos(now * 53)) * (Amplitude * left * left);
        }
    }
}
