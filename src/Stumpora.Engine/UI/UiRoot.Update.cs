/*
 * Runs one frame of input for the interface tree. Update first advances the elements and drops
 * references to ones no longer live, so the hit test and the handlers work on the tree as it now
 * stands. A press then moves through Press, Drag and Release, which share Pressed, the drag target
 * and the last pointer position; a drag may hand the pointer from the pressed element to an
 * ancestor. Keys come last, going either to the focused element or down the tree from the top.
 */
using System.Numerics;
using Stumpora.Engine.Platform;

namespace Stumpora.Engine.UI;

public sealed partial class UiRoot
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private Vector2 _pressStart;
    private Vector2 _lastPointer;
    private bool _dragging;
    private UiElement? _dragTarget;

    /// <summary>One frame of the interface: animations, then pointer, wheel and keys. Real seconds.</summary>
    public void Update(IInput input, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        UpdateTree(deltaTime);
        DropLost();
        var point = input.PointerPosition;
        var hit = input.HasPointer ? HitTest(point) : null;
        var receiver = PointerReceiver(hit);
        // While an element is held only it can show as hovered, and only with the pointer over it.
        SetHovered(Pressed is null || ReferenceEquals(Pressed, receiver) ? receiver : null);

        if (input.PointerPressed)
        {
            Press(receiver, point);
        }
        else if (input.PointerDown && (Pressed is not null || _dragTarget is not null))
        {
            Drag(point);
        }
        // Tested apart from the press, so a press and release within one frame still make a click.
        if (input.PointerReleased)
        {
            Release(point, receiver);
        }
        if (input.Wheel != 0)
        {
            // Starts at the hit element, not the receiver, and climbs until OnScroll returns true.
            for (var at = hit; at is not null && !at.OnScroll(input.Wheel); at = at.Parent)
            {
            }
        }
        if (Focused is { } focused)
        {
            focused.OnFocusedInput(input);
        }
        else if (input.AnyKeyPressed)
        {
            Keys(input);
        }
    }

    private void Press(UiElement? receiver, Vector2 point)
    {
        Cancel();
        _pressStart = _lastPointer = point;
        // Pressing empty space or an unfocusable element takes the keyboard from the focused one.
        Focus(receiver is { IsFocusable: true } ? receiver : null);
        if (receiver is null)
        {
            return;
        }
        Pressed = receiver;
        receiver.IsPressed = true;
        receiver.OnPointerDown(point);
    }

    private void Drag(Vector2 point)
    {
        if (point == _lastPointer)
        {
            return;
        }
        // The distance must exceed the threshold: with 8, moving 8 units is still a press and 9 is
        // a drag. Positions of 5 then 9 along one axis give a first drag delta of 4, since the
        // last pointer follows small moves too.
        if (!_dragging && Vector2.Distance(point, _pressStart) > DragThreshold)
        {
            _dragging = true;
            _dragTarget = DragReceiver(Pressed);
            if (_dragTarget is not null && !ReferenceEquals(_dragTarget, Pressed))
            {
                // A drag that starts on a button scrolls the list instead of pressing the button.
                EndPress(cancel: true);
                _dragTarget.OnPointerDown(_pressStart);
            }
        }
        if (_dragging)
        {
            _dragTarget?.OnPointerDrag(point, point - _lastPointer);
        }
        _lastPointer = point;
    }

    private void Release(Vector2 point, UiElement? receiver)
    {
        var pressed = Pressed;
        if (pressed is not null)
        {
            var inside = ReferenceEquals(pressed, receiver);
            EndPress(cancel: false);
            pressed.OnPointerUp(point, inside);
            // OnPointerUp may have hidden the element, so it is checked again; a drag never ends
            // in a click.
            if (inside && !_dragging && pressed.activeInHierarchy)
            {
                pressed.OnClick(point);
            }
        }
        // After a hand-over Pressed is null, so the drag target gets its pointer-up here; when
        // both are the same element it already had one.
        if (_dragTarget is { } target && !ReferenceEquals(target, pressed))
        {
            target.OnPointerUp(point, ReferenceEquals(target, receiver));
        }
        _dragTarget = null;
        _dragging = false;
    }

    // A press on an element that was hidden, destroyed or moved to another tree meanwhile ends quietly.
    private void DropLost()
    {
        if (Pressed is { } pressed && !IsLive(pressed))
        {
            Cancel();
        }
        if (_dragTarget is { } target && !IsLive(target))
        {
            _dragTarget = null;
            _dragging = false;
        }
        if (Focused is { } focused && !IsLive(focused))
        {
            Focus(null);
        }
        if (Hovered is { } hovered && !IsLive(hovered))
        {
            SetHovered(null);
        }
    }

    private bool IsLive(UiElement element) => element.activeInHierarchy && ReferenceEquals(element.Root, this);

    private void Cancel()
    {
        EndPress(cancel: true);
        _dragTarget = null;
        _dragging = false;
    }

    private void EndPress(bool cancel)
    {
        if (Pressed is not { } pressed)
        {
            return;
        }
        // Cleared before the callback, so code run from OnPointerCancel finds no press in
        // progress.
        Pressed = null;
        pressed.IsPressed = false;
        if (cancel)
        {
            pressed.OnPointerCancel();
        }
    }

    private void SetHovered(UiElement? element)
    {
        if (ReferenceEquals(element, Hovered))
        {
            return;
        }
        if (Hovered is not null)
        {
            Hovered.IsHovered = false;
        }
        Hovered = element;
        if (element is not null)
        {
            element.IsHovered = true;
        }
    }

    private void Keys(IInput input)
    {
        List<UiElement>? order = null;
        foreach (var key in AllKeys)
        {
            if (!input.KeyPressed(key))
            {
                continue;
            }
            order ??= TopDown();
            foreach (var element in order)
            {
                // The list is built once per frame, so an element hidden by an earlier key's
                // handler must be skipped here.
                if (element.activeInHierarchy && element.OnKey(key))
                {
                    break;
                }
            }
        }
    }

    // Active elements from the top-most down, stopping at the first modal one.
    private List<UiElement> TopDown()
    {
        var drawn = new List<UiElement>();
        Collect(this, drawn);
        // Parents are collected before children, so root, A, A1, B becomes B, A1, A, root. If A is
        // modal, the cut keeps B, A1 and A, and root gets no keys.
        drawn.Reverse();
        var modalAt = drawn.FindIndex(e => e.modal);
        return modalAt >= 0 ? drawn[..(modalAt + 1)] : drawn;
    }

    private static void Collect(UiElement element, List<UiElement> into)
    {
        if (!element.active || element.IsDestroyed)
        {
            return;
        }
        into.Add(element);
        foreach (var child in element.Children)
        {
            Collect(child, into);
        }
    }
}
