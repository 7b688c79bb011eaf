using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Tweens;

namespace Stumpora.Engine.UI;

/// <summary>
/// A node of the interface tree. <see cref="Rect"/> is in the parent's space (the parent's
/// top-left is 0,0); <see cref="Scale"/> scales the element and its children around its centre;
/// <see cref="Opacity"/> multiplies down the tree. Children draw after their parent, in order,
/// so the last child is on top. Inactive elements neither draw nor take input.
/// </summary>
public partial class UiElement : ITweenOwner
{
    private readonly List<UiElement> _children = [];

    public UiElement()
    {
    }

    public UiElement(Rect rect) => Rect = rect;

    public string? Name { get; set; }

    public Rect Rect { get; set; }

    public Vector2 Position
    {
        get => Rect.Position;
        set => Rect = Rect with { X = value.X, Y = value.Y };
    }

    public bool active { get; set; } = true;

    public float Opacity { get; set; } = 1f;

    /// <summary>Scale around the centre, children included (pop-in and press effects).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Catches the pointer, so nothing under it gets the click (panels block what is behind them).</summary>
    public bool raycastTarget { get; set; }

    /// <summary>
    /// While active, keys stop here: hotkeys of elements drawn under it (the screen behind a popup)
    /// do not fire.
    /// </summary>
    public bool modal { get; set; }

    /// <summary>Called on Escape when this is the top-most active element that has one (close a popup, go back).</summary>
    public Action? EscapeAction { get; set; }

    /// <summary>
    /// Places the element for a canvas of the given size: called when it joins an arranged tree
    /// and whenever the canvas changes size (a window resized or turned), parents before
    /// children. Null keeps the rect it was built with. <see cref="UiPlace"/> has the usual ones.
    /// </summary>
    public Action<Vector2>? Arrange { get; set; }

    /// <summary>Called on Enter when this is the top-most active element that has one (confirm a popup).</summary>
    public Action? EnterAction { get; set; }

    public UiElement? Parent { get; private set; }

    public IReadOnlyList<UiElement> Children => _children;

    public bool IsDestroyed { get; private set; }

    /// <summary>Active, and so are all its parents.</summary>
    public bool activeInHierarchy => active && !IsDestroyed && (Parent?.activeInHierarchy ?? true);

    /// <summary>The root this element is attached to, if any.</summary>
    public UiRoot? Root => this as UiRoot ?? Parent?.Root;

    /// <summary>The pointer is over this element (and it would get the click).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this element and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Where the element is on the canvas now, scales of its parents included.</summary>
    public Rect WorldRect => WorldTransform.RectOf(Rect.Size);

    internal UiTransform WorldTransform =>
        (Parent?.WorldTransform ?? UiTransform.Identity).Child(Rect, Scale);

    internal float WorldOpacity => Opacity * (Parent?.WorldOpacity ?? 1f);

    public void SetActive(bool value) => active = value;

    /// <summary>Adds <paramref name="child"/> on top of the other children (moving it from its old parent).</summary>
    public T Add<T>(T child)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child is UiRoot)
        {
            throw new ArgumentException("A root cannot be a child.", nameof(child));
        }
        for (var at = this; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, child))
            {
                throw new ArgumentException("An element cannot contain itself.", nameof(child));
            }
        }
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void Remove(UiElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (_children.Remove(child))
        {
            child.Parent = null;
        }
    }

    /// <summary>Draws this element on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            parent._children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            parent._children.Insert(0, this);
        }
    }

    /// <summary>Takes the element out of the tree for good; its tweens stop with it.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }
        IsDestroyed = true;
        Parent?.Remove(this);
    }

    /// <summary>True when <paramref name="canvasPoint"/> is inside the element as drawn now.</summary>
    public bool ContainsPoint(Vector2 canvasPoint) => WorldRect.Contains(canvasPoint);

    /// <summary>Whether a point inside the element's rect catches the pointer; an overlay with a hole says no there.</summary>
    protected internal virtual bool AcceptsPoint(Vector2 canvasPoint) => true;

    /// <summary>Draws the element itself at <paramref name="rect"/> (canvas units) before its children.</summary>
    protected virtual void OnDraw(ICanvas canvas, Rect rect, float scale, float opacity)
    {
    }

    /// <summary>Once per frame while active, before input (animations, caret blink); real seconds.</summary>
    protected internal virtual void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Children outside the element are cut off and cannot be hit (scroll views).</summary>
    protected internal virtual bool ClipsChildren => false;

    internal void DrawTree(ICanvas canvas, UiTransform parent, float parentOpacity)
    {
        if (!active || IsDestroyed)
        {
            return;
        }
        var transform = parent.Child(Rect, Scale);
        var opacity = parentOpacity * Opacity;
        if (opacity <= 0f || transform.Scale <= 0f)
        {
            return;
        }
        var rect = transform.RectOf(Rect.Size);
        OnDraw(canvas, rect, transform.Scale, opacity);
        if (_children.Count == 0)
        {
            return;
        }
        if (ClipsChildren)
        {
            canvas.PushClip(rect);
        }
        var count = _children.Count;
        var children = TakeWalkCopy();
        try
        {
            for (var i = 0; i < count; i++)
            {
                children[i].DrawTree(canvas, transform, opacity);
            }
        }
        finally
        {
            ReleaseWalkCopy(children, count);
        }
        if (ClipsChildren)
        {
            canvas.PopClip();
        }
    }

    internal void ArrangeTree(Vector2 canvas)
    {
        Arrange?.Invoke(canvas);
        foreach (var child in _children.ToArray())
        {
            child.ArrangeTree(canvas);
        }
    }

    internal void UpdateTree(float deltaTime)
    {
        if (!active || IsDestroyed)
        {
            return;
        }
        OnUpdate(deltaTime);
        var count = _children.Count;
        if (count == 0)
        {
            return;
        }
        var children = TakeWalkCopy();
        try
        {
            for (var i = 0; i < count; i++)
            {
                children[i].UpdateTree(deltaTime);
            }
        }
        finally
        {
            ReleaseWalkCopy(children, count);
        }
    }

    /// <summary>The live child list, for the tree walks of the root that must not allocate.</summary>
    internal List<UiElement> ChildList => _children;

    // A child may add or remove siblings while the tree is walked, so walks go over a copy of the
    // list; the copy is kept for the next walk, since walks run every frame.
    private UiElement[]? _walkCopy;
    private bool _walking;

    private UiElement[] TakeWalkCopy()
    {
        if (_walking)
        {
            // A walk inside a walk of the same element (a child drew or updated its parent): a copy of its own.
            return [.. _children];
        }
        if (_walkCopy is null || _walkCopy.Length < _children.Count)
        {
            _walkCopy = new UiElement[Math.Max(4, _children.Count)];
        }
        _walking = true;
        _children.CopyTo(_walkCopy);
        return _walkCopy;
    }

    private void ReleaseWalkCopy(UiElement[] copy, int count)
    {
        if (ReferenceEquals(copy, _walkCopy))
        {
            // Cleared, so a copy never keeps a removed child alive.
            Array.Clear(copy, 0, count);
            _walking = false;
        }
    }
}
