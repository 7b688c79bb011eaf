/*
 * Draws a replay's control bar from the playback's current state, which it reads but does not
 * change. Each frame takes its rectangles from ReplayControlsLayout.For, whose ButtonAt tests
 * points against the same areas, so a button moved there moves for both drawing and hit tests. A
 * divergence turns the border and the status line to the danger colour, while the end of the
 * replay greys the buttons.
 */
using System.Globalization;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Scenes;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Match;

namespace Stumpora.Game.MatchEffects.Views;

/// <summary>A replay's control bar over the match: pause, the three speeds, the next ball, leave; and how the replay stands.</summary>
public sealed class ReplayControlsView : MatchView
{
    [Resolved] private ReplayPlayback _replay { get; set; } = null!;

    public ReplayControlsView() => DrawOrder = 1000;

    /// <summary>The line above the buttons: what the replay is doing, or how it ended.</summary>
    public string StatusLine()
    {
        // Tested before Finished, so a replay that diverged and then ended still gives the reason
        // rather than claiming the match's ending.
        if (_replay.Divergence is { } why)
        {
            return "This replay went differently from the match: " + why;
        }
        if (_replay.Finished)
        {
            // An empty result reads as "left early".
            return "Replay ended as the match did: " + (_replay.Record.Result.Length > 0 ? _replay.Record.Result : "left early");
        }
        var balls = State.Score.totalBalls;
        return string.Create(CultureInfo.InvariantCulture, $"REPLAY  {(_replay.Paused ? "paused" : _replay.Speed + "x")}  ·  {balls} balls left");
    }

    protected override void DrawView(ICanvas c)
    {
        var layout = ReplayControlsLayout.For(c.Size);
        c.FillRoundedRect(layout.Bar.Offset(new System.Numerics.Vector2(0, 3)), 16, Palette.Shadow);
        c.FillRoundedRect(layout.Bar, 16, Palette.Panel);
        c.StrokeRoundedRect(layout.Bar, 16, 2, _replay.Divergence is null ? Palette.PanelStroke : Palette.Danger);
        var status = Paint.Fit(c, StatusLine(), layout.Bar.Width - 24, 18);
        c.Text(status, layout.Status, 18, _replay.Divergence is null ? Palette.Gold : Palette.Danger, TextAlign.Center);
        foreach (var (control, area) in layout.Buttons)
        {
            // Pause and speed are judged separately, so both can be lit at once; the next ball and
            // leave never are.
            var on = control switch
            {
                ReplayControl.Speed1 => _replay.Speed == 1,
                ReplayControl.Speed4 => _replay.Speed == 4,
                ReplayControl.Speed16 => _replay.Speed == 16,
                ReplayControl.Pause => _replay.Paused,
                _ => false,
            };
            var enabled = !_replay.Finished || control == ReplayControl.Leave;
            // Disabled wins over lit: after the end even the current speed is grey, and only Leave
            // keeps its colour.
            var fill = !enabled ? Palette.Disabled : on ? Palette.GoldDeep : Palette.PanelLight;
            c.FillRoundedRect(area, 12, fill);
            c.StrokeRoundedRect(area, 12, 1.5f, Palette.PanelStroke);
            c.Text(Label(control), area.Center - new System.Numerics.Vector2(0, 9), 17, Palette.Text, TextAlign.Center);
        }
    }

    /// <summary>
    /// The pause button names what a press would do, not the present state. A control added without
    /// its own arm would read "Leave".
    /// </summary>
    private string Label(ReplayControl control) => control switch
    {
        ReplayControl.Pause => _replay.Paused ? "Play" : "Pause",
        ReplayControl.Speed1 => "1x",
        ReplayControl.Speed4 => "4x",
        ReplayControl.Speed16 => "16x",
        ReplayControl.NextBall => "Next ball",
        _ => "Leave",
    };
}
