using System.Globalization;
using System.Text;
using Stumpora.Engine.Scenes;
using Stumpora.Game.MatchEffects;
using Stumpora.Game.MatchEffects.Views;

namespace Stumpora.Bench.Frames;

/// <summary>What a match frame shows, in a few words for the trace: the camera, the shake and what is on the board.</summary>
internal static class FrameNote
{
    public static string Of(Scene? scene)
    {
        if (scene is null)
        {
            return "-";
        }
        var note = new StringBuilder();
        if (scene.Find<Zoom>() is { } zoom && HudLayout.AtRest(zoom) is false)
        {
            note.Append(CultureInfo.InvariantCulture, $"zoom{Zoom.ZoomOutSize / zoom.size:0.00} ");
        }
        if (scene.Find<BoardShake>() is { } shake && shake.Offset != default)
        {
            note.Append("shake ");
        }
        var strikes = 0;
        foreach (var b in scene.Behaviours)
        {
            if (b is LightEffect { IsDestroyed: false })
            {
                strikes++;
            }
        }
        if (strikes > 0)
        {
            note.Append("strike ");
        }
        if (scene.Find<AnimManager>() is { } anim)
        {
            foreach (var e in anim.Effects)
            {
                note.Append(e.Kind switch
                {
                    EffectKind.Glow => "glow ",
                    EffectKind.Crash => "crash ",
                    EffectKind.StepBubble => "bubble ",
                    _ => "milestone ",
                });
            }
        }
        // The rewind card dims the whole field while it shows.
        if (scene.Find<AnimManager>() is { blurImage: true } or { rewindCardAnim: true } || scene.Find<RewindManager>() is { RewindCardImage: true })
        {
            note.Append("card ");
        }
        if (scene.Find<Announcements>() is { Current: { } shown })
        {
            note.Append(CultureInfo.InvariantCulture, $"ann:{shown.Kind} ");
        }
        if (scene.Find<UIController>() is { gameCompletePanel: true })
        {
            note.Append("result ");
        }
        return note.Length == 0 ? "-" : note.ToString().TrimEnd().Replace(' ', ',');
    }
}
