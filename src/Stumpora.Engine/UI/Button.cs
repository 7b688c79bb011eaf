using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.UI;

/// <summary>
/// A pressable button with a text and/or an icon drawn by code. It lightens under the pointer,
/// sinks while pressed, and greys out when not <see cref="interactable"/> (it still blocks clicks
/// then, but does nothing). Hotkeys click it too while nothing has the keyboard.
/// </summary>
public class Button : UiElement
{
    private readonly UiTheme _theme;
    private float _press;

    public Button(Rect rect, string? text = null, ButtonStyle style = ButtonStyle.Primary, UiTheme? theme = null)
        : base(rect)
    {
        _theme = theme ?? UiTheme.Default;
        Text = text;
        TextSize = _theme.ButtonTextSize;
        Radius = _theme.CornerRadius;
        Style = style;
        raycastTarget = true;
    }

    public UiEvent onClick { get; } = new();

    public bool interactable { get; set; } = true;

    public string? Text { get; set; }

    public float TextSize { get; set; }

    /// <summary>Draws the icon into the rect it is given (left of the text, or centred without one).</summary>
    public Action<ICanvas, Rect>? Icon { get; set; }

    public float Radius { get; set; }

    public ButtonStyle Style
    {
        get;
        set
        {
            field = value;
            (Color, TextColor) = value switch
            {
                ButtonStyle.Secondary => (_theme.Cream, _theme.TextDark),
                ButtonStyle.Danger => (_theme.Danger, _theme.TextLight),
                _ => (_theme.Gold, _theme.TextDark),
            };
        }
    }

    public Rgba Color { get; set; }

    public Rgba TextColor { get; set; }

    /// <summary>Keys that click the button (Space for the die, 1 to 3 for the powers).</summary>
    public HashSet<Key> Hotkeys { get; } = [];

    /// <summary>Runs the click as if the player pressed the button (ignored when not interactable).</summary>
    public void Click()
    {
        if (interactable && activeInHierarchy)
        {
            onClick.Invoke();
        }
    }

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(Vector2 point) => Click();

    protected internal override bool OnKey(Key key)
    {
        if (Hotkeys.Contains(key) && interactable)
        {
            Click();
            return true;
        }
        return base.OnKey(key);
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        // The sink follows the press quickly but visibly, also for a click within one frame.
        var target = IsPressed && interactable ? 1f : 0f;
        _press += (target - _press) * Math.Clamp(deltaTime * 25f, 0f, 1f);
    }

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        if (!interactable)
        {
            opacity *= 0.65f;
        }
        var face = !interactable ? _theme.Disabled
            : IsPressed ? Color.Darker(0.12f)
            : IsHovered ? Color.Lighter(0.12f)
            : Color;
        var radius = Radius * scale;
        var depth = 5f * scale;
        var sink = depth * _press;
        var body = new Rect(rect.X, rect.Y + sink, rect.Width, rect.Height - depth);
        canvas.FillRoundedRect(rect with { Y = rect.Y + depth, Height = rect.Height - depth }, radius, face.Darker(0.35f).Faded(opacity));
        UiDraw.RoundedGradient(canvas, body, radius, face.Lighter(0.18f).Faded(opacity), face.Faded(opacity));
        DrawContent(canvas, body, scale, opacity);
    }

    private void DrawContent(ICanvas canvas, Rect body, float scale, float opacity)
    {
        var textColor = (interactable ? TextColor : _theme.TextLight).Faded(opacity);
        var size = TextSize * scale;
        var hasText = !string.IsNullOrEmpty(Text);
        if (Icon is { } icon)
        {
            var side = Math.Min(body.Height * 0.62f, body.Width * 0.8f);
            var iconRect = hasText
                ? new Rect(body.X + (body.Height * 0.25f), body.Center.Y - (side / 2), side, side)
                : Rect.Centered(body.Center, side, side);
            icon(canvas, iconRect);
            if (hasText)
            {
                var textLeft = iconRect.Right + (body.Height * 0.15f);
                var textCentre = new Vector2((textLeft + body.Right) / 2, body.Center.Y - (size / 2));
                canvas.Text(Text!, textCentre, size, textColor, TextAlign.Center);
            }
            return;
        }
        if (hasText)
        {
            canvas.Text(Text!, new Vector2(body.Center.X, body.Center.Y - (size / 2)), size, textColor, TextAlign.Center);
        }
    }
}
