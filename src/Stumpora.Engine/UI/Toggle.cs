/*
 * The switch keeps its state in _isOn and the drawn position in _knob, which OnUpdate eases
 * towards the state every frame. A click goes through the isOn setter and so notifies listeners,
 * while SetIsOnWithoutNotify changes the state silently; the knob slides in both cases.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>An on/off switch with an optional text to its right; a click flips it.</summary>
public class Toggle : UiElement
{
    private readonly UiTheme _theme;
    private float _knob;
    private bool _isOn;

    public Toggle(Rect rect, bool isOn = false, string? text = null, UiTheme? theme = null)
        : base(rect)
    {
        _theme = theme ?? UiTheme.Default;
        _isOn = isOn;
        // Starts at its end position, so a switch built as on does not animate when first shown.
        _knob = isOn ? 1 : 0;
        Text = text;
        TextSize = _theme.BodySize;
        TextColor = _theme.TextLight;
        raycastTarget = true;
    }

    public UiEvent<bool> onValueChanged { get; } = new();

    public bool interactable { get; set; } = true;

    public string? Text { get; set; }

    public float TextSize { get; set; }

    public Rgba TextColor { get; set; }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (value != _isOn)
            {
                // Stored before the call, so listeners that read isOn see the new state.
                _isOn = value;
                onValueChanged.Invoke(value);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(Vector2 point)
    {
        if (interactable)
        {
            isOn = !isOn;
        }
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        var target = _isOn ? 1f : 0f;
        // Covers a share of the remaining distance: about 30% in a frame of 1/60 s. The clamp
        // makes a frame longer than 1/18 s land on the target instead of overshooting.
        _knob += (target - _knob) * Math.Clamp(deltaTime * 18f, 0f, 1f);
    }

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        var height = rect.Height;
        var width = Math.Min(rect.Width, height * 1.9f);
        var track = new Rect(rect.X, rect.Y, width, height);
        var on = interactable ? _theme.Gold : _theme.Disabled;
        var off = _theme.PitchDark;
        canvas.FillRoundedRect(track, height / 2, off.Lerp(on, _knob).Faded(opacity));
        canvas.StrokeRoundedRect(track, height / 2, 2 * scale, _theme.GoldDark.Faded(opacity));
        var radius = height * 0.4f;
        // The centre travels between the middles of the two rounded ends: a track 76 wide and 40
        // high moves it from 20 to 56.
        var x = track.X + (height / 2) + ((track.Width - height) * _knob);
        canvas.FillCircle(new Vector2(x, track.Center.Y), radius, _theme.Cream.Faded(opacity));
        if (!string.IsNullOrEmpty(Text))
        {
            var size = TextSize * scale;
            canvas.Text(Text, new Vector2(track.Right + (12 * scale), rect.Center.Y - (size / 2)), size, TextColor.Faded(opacity), TextAlign.Left);
        }
    }
}
