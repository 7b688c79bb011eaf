using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>
/// The splash clip, drawn by code: a ball bowled at the stumps under the floodlights, the bails
/// flying, then the title. A clip has a frame count and a current frame, like a video.
/// </summary>
public sealed class SplashClip
{
    public const double FramesPerSecond = 30;
    public const double Seconds = 6;

    private double _startedAt = double.NaN;

    public long frameCount => (long)(Seconds * FramesPerSecond);

    public long frame { get; private set; }

    public bool IsPlaying => !double.IsNaN(_startedAt);

    public void Play(double realTime)
    {
        _startedAt = realTime;
        frame = 0;
    }

    public void Stop() => _startedAt = double.NaN;

    /// <summary>Moves the clip to the frame for <paramref name="realTime"/>.</summary>
    public void Seek(double realTime)
    {
        if (IsPlaying)
        {
            frame = Math.Min(frameCount, (long)((realTime - _startedAt) * FramesPerSecond));
        }
    }

    public float T => (float)(frame / FramesPerSecond);

    public void Draw(ICanvas c, Rect r)
    {
        var t = T;
        LoginArt.Backdrop(c, r, t);
        var stumps = new Vector2(r.Center.X, r.Y + (r.Height * 0.62f));
        // The ball comes in from the far end, grows, and hits at 2.2 s.
        const float Hit = 2.2f;
        var hit = t >= Hit;
        if (!hit)
        {
            var k = Math.Clamp(t / Hit, 0f, 1f);
            var from = new Vector2(r.Center.X - 40, r.Y + (r.Height * 0.30f));
            var pos = Vector2.Lerp(from, stumps + new Vector2(0, -40), k * k);
            var bounce = MathF.Sin(k * MathF.PI) * 70f;
            var size = 6 + (22 * k * k);
            c.FillEllipse(pos + new Vector2(0, size * 1.5f), size, size * 0.35f, Rgba.Black.WithAlpha(0.3f));
            LoginArt.Ball(c, pos - new Vector2(0, bounce), size, t * 9f);
        }
        LoginArt.Stumps(c, stumps, 1.4f, hit ? Math.Min(1f, (t - Hit) * 1.6f) : 0f);
        if (hit)
        {
            var burst = Math.Clamp((t - Hit) * 2f, 0f, 1f);
            Paint.Star(c, stumps + new Vector2(0, -120), 60 + (120 * burst), 25 + (40 * burst), 12, t * 0.6f, Palette.Gold.WithAlpha(0.5f * (1 - (burst * 0.6f))));
        }
        var titleIn = Math.Clamp((t - 2.8f) * 1.5f, 0f, 1f);
        if (titleIn > 0)
        {
            LoginArt.Title(c, new Vector2(r.Center.X, r.Y + (r.Height * 0.2f)), Paint.BackOut(titleIn), titleIn);
        }
        var fade = Math.Clamp((t - ((float)Seconds - 0.5f)) * 2f, 0f, 1f);
        if (fade > 0)
        {
            c.FillRect(r, Rgba.Black.WithAlpha(fade * 0.6f));
        }
    }
}
