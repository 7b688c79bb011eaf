using System.Numerics;
using Stumpora.Engine.Drawing;

namespace Stumpora.Engine.UI;

/// <summary>
/// A vertical list in a clipped viewport. Children go into <see cref="Content"/>; the wheel and
/// drags scroll it, a flick coasts on, and with <see cref="SnapToItems"/> it settles with a
/// content child at the top and reports which.
/// </summary>
public class ScrollView : UiElement
{
    private const float StopSpeed = 30f;
    private readonly UiTheme _theme;
    private float _offset;
    private float _velocity;
    private float _lastDelta = 1f / 60f;
    private float? _snapTarget;
    private bool _dragging;
    private bool _moved;

    public ScrollView(Rect rect, UiTheme? theme = null)
        : base(rect)
    {
        _theme = theme ?? UiTheme.Default;
        Content = new UiElement(new Rect(0, 0, rect.Width, rect.Height)) { Name = "Content" };
        Add(Content);
        raycastTarget = true;
    }

    /// <summary>Holds the items; its top moves up as the list scrolls.</summary>
    public UiElement Content { get; }

    /// <summary>Height of the content: the lowest bottom of its children, unless set.</summary>
    public float? ContentHeightOverride { get; set; }

    public float ContentHeight =>
        ContentHeightOverride ?? Content.Children.Where(c => c.active).Select(c => c.Rect.Bottom).DefaultIfEmpty(0).Max();

    public float MaxScroll => Math.Max(0, ContentHeight - Rect.Height);

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How quickly a flick slows down (per second).</summary>
    public float Deceleration { get; set; } = 4f;

    public bool SnapToItems { get; set; }

    public bool ShowScrollbar { get; set; } = true;

    /// <summary>Index of the content child the list settled on (with snapping).</summary>
    public UiEvent<int> onItemSnapped { get; } = new();

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>How far the content is scrolled, 0 at the top.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            var clamped = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxScroll);
            if (clamped != _offset)
            {
                _offset = clamped;
                onValueChanged.Invoke(clamped);
            }
            Content.Rect = new Rect(0, -_offset, Rect.Width, Math.Max(Rect.Height, ContentHeight));
        }
    }

    /// <summary>Scrolls so that content child <paramref name="index"/> is at the top.</summary>
    public void ScrollTo(int index, bool animate = true)
    {
        var items = Content.Children.Where(c => c.active).ToList();
        if (index < 0 || index >= items.Count)
        {
            return;
        }
        _velocity = 0;
        var target = Math.Clamp(items[index].Rect.Y, 0, MaxScroll);
        if (animate)
        {
            _snapTarget = target;
        }
        else
        {
            _snapTarget = null;
            ScrollOffset = target;
        }
    }

    protected internal override bool ClipsChildren => true;

    protected internal override bool HandlesPointer => true;

    protected internal override bool HandlesDrag => true;

    protected internal override bool OnScroll(float wheel)
    {
        if (MaxScroll <= 0)
        {
            return false;
        }
        _velocity = 0;
        if (SnapToItems)
        {
            Snap(direction: wheel > 0 ? -1 : 1);
        }
        else
        {
            // Wheel up (positive) moves towards the top of the list.
            _snapTarget = null;
            ScrollOffset -= wheel * WheelStep;
        }
        return true;
    }

    protected internal override void OnPointerDown(Vector2 point)
    {
        _velocity = 0;
        _snapTarget = null;
        _dragging = true;
    }

    protected internal override void OnPointerDrag(Vector2 point, Vector2 delta)
    {
        var scale = Math.Max(WorldTransform.Scale, 1e-3f);
        var move = delta.Y / scale;
        ScrollOffset -= move;
        _velocity = -move / Math.Max(_lastDelta, 1e-3f);
        _moved = true;
    }

    protected internal override void OnPointerUp(Vector2 point, bool inside) => EndDrag();

    protected internal override void OnPointerCancel() => EndDrag();

    protected internal override void OnUpdate(float deltaTime)
    {
        _lastDelta = deltaTime > 0 ? deltaTime : _lastDelta;
        ScrollOffset = _offset;
        if (_dragging)
        {
            // Held still for a frame: letting go now is no flick.
            if (!_moved)
            {
                _velocity = 0;
            }
            _moved = false;
            return;
        }
        if (_velocity != 0)
        {
            ScrollOffset += _velocity * deltaTime;
            _velocity *= MathF.Exp(-Deceleration * deltaTime);
            if (Math.Abs(_velocity) < StopSpeed || _offset <= 0 || _offset >= MaxScroll)
            {
                _velocity = 0;
                if (SnapToItems)
                {
                    Snap(direction: 0);
                }
            }
        }
        if (_snapTarget is { } target)
        {
            ScrollOffset = _offset + ((target - _offset) * Math.Clamp(deltaTime * 14f, 0f, 1f));
            if (Math.Abs(target - _offset) < 0.5f)
            {
                ScrollOffset = target;
                _snapTarget = null;
                onItemSnapped.Invoke(NearestItem(target));
            }
        }
    }

    protected override void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
        var max = MaxScroll;
        if (!ShowScrollbar || max <= 0)
        {
            return;
        }
        // Drawn under the items: a thin bar at the right edge showing where the view is.
        var share = rect.Height / (rect.Height + (max * scale));
        var height = Math.Max(24 * scale, rect.Height * share);
        var y = rect.Y + ((rect.Height - height) * (_offset / max));
        canvas.FillRoundedRect(new Rect(rect.Right - (6 * scale), y, 4 * scale, height), 2 * scale, _theme.Gold.Faded(opacity * 0.6f));
    }

    private void EndDrag()
    {
        _dragging = false;
        if (SnapToItems && Math.Abs(_velocity) < StopSpeed)
        {
            _velocity = 0;
            Snap(direction: 0);
        }
    }

    private void Snap(int direction)
    {
        var items = Content.Children.Where(c => c.active).ToList();
        if (items.Count == 0)
        {
            return;
        }
        var from = _snapTarget ?? _offset;
        var index = NearestItem(from) + direction;
        index = Math.Clamp(index, 0, items.Count - 1);
        _snapTarget = Math.Clamp(items[index].Rect.Y, 0, MaxScroll);
    }

    private int NearestItem(float offset)
    {
        var items = Content.Children.Where(c => c.active).ToList();
        var best = 0;
        for (var i = 1; i < items.Count; i++)
        {
            if (Math.Abs(Math.Clamp(items[i].Rect.Y, 0, MaxScroll) - offset) < Math.Abs(Math.Clamp(items[best].Rect.Y, 0, MaxScroll) - offset))
            {
                best = i;
            }
        }
        return best;
    }
}
