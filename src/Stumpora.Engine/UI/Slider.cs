/*
 * Pointer presses, drags and arrow keys all end in the Value setter, which limits the number to 0
 * to 1 and calls onValueChanged only when it differs from the stored one. OnDraw and
 * SetFromPointer both inset the track by KnobRadius, so a press lands where the knob is then
 * drawn. Turning interactable off stops input and changes the fill colour, but code can still set
 * Value.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.UI;

/// <summary>A horizontal slider for a value in [0, 1]: press or drag on it; Left/Right nudge it while hovered.</summary>
public class Slider : UiElement
{
    private readonly UiTheme _theme;
    private float _value;

    public Slider(Rect rect, float value = 0f, UiTheme? theme = null)
        : base(rect)
    {
        _theme = theme ?? UiTheme.Default;
        _value = Math.Clamp(value, 0f, 1f);
        raycastTarget = true;
    }

    public UiEvent<float> onValueChanged { get; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>How far Left and Right move the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    public float Value
    {
        get => _value;
        set
        {
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            // An equal value stays silent, so a listener may write the same value back without
            // looping.
            if (clamped != _value)
            {
                _value = clamped;
                onValueChanged.Invoke(clamped);
            }
        }
    }

    /// <summary>Sets the value without calling the listeners (loading a saved setting).</summary>
    public void SetValueWithoutNotify(float value) => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    protected internal override bool HandlesPointer => true;

    protected internal override bool HandlesDrag => true;

    protected internal override void OnPointerDown(Vector2 point) => SetFromPointer(point);

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta) => SetFromPointer(point);

    protected internal override bool OnKey(Key key)
    {
        if (interactable && IsHovered && key is Key.Left or Key.Right)
        {
            // The setter limits the step, so 0.95 plus 0.1 gives 1; at either end the key still
            // counts as used.
            Value += key == Key.Left ? -KeyStep : KeyStep;
            return true;
        }
        return base.OnKey(key);
    }

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        var knob = KnobRadius(rect);
        var trackHeight = Math.Max(6f * scale, rect.Height * 0.28f);
        // Inset by the knob radius on both sides, so the knob stays inside the rect at 0 and 1.
        var track = new Rect(rect.X + knob, rect.Center.Y - (trackHeight / 2), rect.Width - (2 * knob), trackHeight);
        var fill = interactable ? _theme.Gold : _theme.Disabled;
        canvas.FillRoundedRect(track, trackHeight / 2, _theme.PitchDark.Faded(opacity * 0.85f));
        canvas.FillRoundedRect(track with { Width = Math.Max(trackHeight, track.Width * _value) }, trackHeight / 2, fill.Faded(opacity));
        var centre = new Vector2(track.X + (track.Width * _value), rect.Center.Y);
        canvas.FillCircle(centre + new Vector2(0, 2 * scale), knob, _theme.Shadow.Faded(opacity));
        canvas.FillCircle(centre, knob, (IsPressed ? _theme.CreamDark : _theme.Cream).Faded(opacity));
        canvas.FillRing(centre, knob * 0.72f, knob, 0, 360, fill.Faded(opacity));
    }

    /// <summary>
    /// The quarter-width cap leaves at least half the width for the track.
    /// </summary>
    private static float KnobRadius(Rect rect) => Math.Min(rect.Height / 2, rect.Width / 4);

    private void SetFromPointer(Vector2 point)
    {
        if (!interactable)
        {
            return;
        }
        var rect = WorldRect;
        var knob = KnobRadius(rect);
        var width = rect.Width - (2 * knob);
        // Inverse of the knob position in OnDraw: with X 100, width 200 and knob 10, a point at
        // 190 gives 80 / 180, about 0.44. Points past the ends are clamped by the setter.
        Value = width <= 0 ? 0 : (point.X - rect.X - knob) / width;
    }
}
