using System.Globalization;
using System.Numerics;
using System.Text;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.UI;

/// <summary>
/// A one-line text field: a click gives it the keyboard, typed text goes in up to
/// <see cref="MaxLength"/> characters, Backspace removes the last one, Enter submits, Escape or a
/// click elsewhere ends editing. Passwords show a mask; an empty field shows its placeholder.
/// </summary>
public class InputField : UiElement
{
    private readonly UiTheme _theme;
    private string _text = "";
    private float _blink;

    public InputField(Rect rect, string placeholder = "", UiTheme? theme = null)
        : base(rect)
    {
        _theme = theme ?? UiTheme.Default;
        Placeholder = placeholder;
        TextSize = _theme.BodySize;
        raycastTarget = true;
    }

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Enter was pressed in the field.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>The field lost the keyboard (Enter, Escape, a click elsewhere).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public bool interactable { get; set; } = true;

    public string Placeholder { get; set; }

    /// <summary>Characters allowed (0: no limit), counted as the reader sees them.</summary>
    public int MaxLength { get; set; }

    public bool IsPassword { get; set; }

    public char MaskCharacter { get; set; } = '*';

    public float TextSize { get; set; }

    public bool IsFocused => Root is { } root && ReferenceEquals(root.Focused, this);

    /// <summary>The text; setting it trims to <see cref="MaxLength"/> and calls the listeners when it changes.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var trimmed = Limit(Clean(value ?? ""));
            if (trimmed != _text)
            {
                _text = trimmed;
                onValueChanged.Invoke(trimmed);
            }
        }
    }

    public void SetTextWithoutNotify(string value) => _text = Limit(Clean(value ?? ""));

    /// <summary>Gives the field the keyboard, as a click would.</summary>
    public void Select() => Root?.Focus(this);

    protected internal override bool HandlesPointer => true;

    protected internal override bool IsFocusable => interactable;

    protected internal override void OnFocusChanged(bool focused)
    {
        _blink = 0;
        if (!focused)
        {
            onEndEdit.Invoke(_text);
        }
    }

    protected internal override void OnFocusedInput(IInput input)
    {
        if (!interactable)
        {
            Root?.Focus(null);
            return;
        }
        var text = _text;
        if (input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            var elements = StringInfo.ParseCombiningCharacters(text);
            text = text[..elements[^1]];
        }
        if (input.TypedText.Length > 0)
        {
            text += Clean(input.TypedText);
        }
        Text = text;
        if (input.KeyPressed(Key.Enter))
        {
            onSubmit.Invoke(_text);
            Root?.Focus(null);
        }
        else if (input.KeyPressed(Key.Escape))
        {
            Root?.Focus(null);
        }
    }

    protected internal override void OnUpdate(float deltaTime) => _blink = (_blink + deltaTime) % 1f;

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        var focused = IsFocused;
        var radius = 12 * scale;
        canvas.FillRoundedRect(rect, radius, (interactable ? _theme.Cream : _theme.CreamDark).Faded(opacity));
        canvas.StrokeRoundedRect(rect, radius, (focused ? 3 : 2) * scale, (focused ? _theme.Gold : _theme.GoldDark).Faded(opacity));
        var size = TextSize * scale;
        var pad = 14 * scale;
        var width = rect.Width - (2 * pad);
        var y = rect.Center.Y - (size / 2);
        canvas.PushClip(rect.Inflate(-2 * scale));
        if (_text.Length == 0)
        {
            canvas.Text(Placeholder, new Vector2(rect.X + pad, y), size, _theme.TextMuted.Faded(opacity), TextAlign.Left);
        }
        var shown = Tail(canvas, Shown, size, width);
        canvas.Text(shown, new Vector2(rect.X + pad, y), size, _theme.TextDark.Faded(opacity), TextAlign.Left);
        if (focused && _blink < 0.5f)
        {
            var x = rect.X + pad + canvas.MeasureText(shown, size).X + (2 * scale);
            canvas.Line(new Vector2(x, y), new Vector2(x, y + size), 2 * scale, _theme.TextDark.Faded(opacity));
        }
        canvas.PopClip();
    }

    /// <summary>What the field shows: the text, or one mask character per character of a password.</summary>
    public string Shown => IsPassword ? new string(MaskCharacter, new StringInfo(_text).LengthInTextElements) : _text;

    // The end of the text that fits, so the caret stays in view while typing.
    private static string Tail(ICanvas canvas, string text, float size, float width)
    {
        var start = 0;
        while (start < text.Length && canvas.MeasureText(text[start..], size).X > width)
        {
            start++;
        }
        return text[start..];
    }

    private static string Clean(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }
        return clean.ToString();
    }

    private string Limit(string text)
    {
        if (MaxLength <= 0)
        {
            return text;
        }
        var info = new StringInfo(text);
        return info.LengthInTextElements <= MaxLength ? text : info.SubstringByTextElements(0, MaxLength);
    }
}
