/*
 * Turns each input event given to Dispatch into calls on component handlers, run through the
 * tree's Guard. A press stores a PointerEventData under its pointer id; moves update that same
 * record and the release removes it, so the press and drag handlers chosen at press time keep the
 * gesture wherever the pointer goes. Hover, focus and the last position are single values shared
 * by all pointers. Keys are offered to the tree's focus manager first, then to the focused
 * handler, and scrolling keys last to scroll handlers around the pointer.
 */
using System.Numerics;
using Campus.Ui.Input;

namespace Campus.Ui.Core;

/// <summary>
/// Routes pointer, wheel and keyboard input to components. A press goes to the topmost node that
/// takes hits and bubbles up to the nearest handler; a press that moves past the drag threshold turns
/// into a drag of the nearest drag handler and no longer clicks; keyboard input goes to the focus.
/// </summary>
public sealed class UiEventSystem
{
    private readonly UiTree _tree;
    /// <summary>
    /// Open presses by pointer id, from Down until Up or Reset. A move whose id has no entry only
    /// updates position and hover.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private UiNode? _hovered;

    internal UiEventSystem(UiTree tree)
    {
        _tree = tree;
    }

    /// <summary>Reference units a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 16f;

    public IKeyboardHandler? Focused { get; private set; }

    public Vector2 LastPointerPosition { get; private set; }

    public bool IsPointerDown => _pointers.Count > 0;

    /// <summary>
    /// Drops all state silently: no OnBlur, OnPointerExit or OnEndDrag is called. DragThreshold and
    /// LastPointerPosition keep their values.
    /// </summary>
    internal void Reset()
    {
        _pointers.Clear();
        _hovered = null;
        Focused = null;
    }

    public void Dispatch(UiInputEvent e)
    {
        switch (e.Kind)
        {
            case UiInputKind.PointerDown:
                Down(e);
                break;
            case UiInputKind.PointerMove:
                Move(e);
                break;
            case UiInputKind.PointerUp:
                Up(e);
                break;
            case UiInputKind.Wheel:
                Wheel(e);
                break;
            case UiInputKind.Key:
                Key(e);
                break;
            case UiInputKind.Text:
                if (Focused is UiComponent { IsActive: true } && !string.IsNullOrEmpty(e.Text))
                {
                    // The local pins the handler that was just checked, so the lambda does not
                    // read Focused again when it runs.
                    var f = Focused;
                    _tree.Guard(() => f.OnText(e.Text!), f as UiComponent);
                }

                break;
        }
    }

    public void SetFocus(IKeyboardHandler? handler)
    {
        if (Focused == handler)
        {
            return;
        }

        var old = Focused;
        // Changed before the hooks run, so OnBlur and OnFocus both see the new value in Focused.
        Focused = handler;
        if (old != null)
        {
            _tree.Guard(old.OnBlur, old as UiComponent);
        }

        if (handler != null)
        {
            _tree.Guard(handler.OnFocus, handler as UiComponent);
        }
    }

    /// <summary>Moves the focus to the next (or previous) element of the topmost panel, wrapping around.</summary>
    public void FocusNext(bool backwards) => _tree.Focus.MoveNext(backwards);

    /// <summary>
    /// UiNode.Deactivate calls this after the node's components have run their deactivation,
    /// children before parents. The ancestor test also clears a focus held deeper in the subtree.
    /// </summary>
    internal void OnNodeDeactivated(UiNode node)
    {
        if (Focused is UiComponent fc && (fc.Node == node || node.IsAncestorOf(fc.Node)))
        {
            SetFocus(null);
        }
    }

    /// <summary>
    /// Walks from the node to the root, trying components in list order, and gives null for a null
    /// node. It skips destroyed components but does not test IsActive, so callers check that where
    /// it matters.
    /// </summary>
    private static T? Nearest<T>(UiNode? node)
        where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    return t;
                }
            }
        }

        return null;
    }

    private void Down(UiInputEvent e)
    {
        LastPointerPosition = e.Position;
        UpdateHover(e.Position);
        var target = _tree.HitTest(e.Position);
        var data = new PointerEventData
        {
            PointerId = e.PointerId,
            Position = e.Position,
            PressPosition = e.Position,
            PressTime = _tree.Clock.Now,
            PressedNode = target,
            HoveredNode = target,
        };
        // The indexer replaces a record left under the same id, so a repeated press starts afresh.
        _pointers[e.PointerId] = data;

        _tree.Focus.OnPointerPress(target);
        var keyboard = Nearest<IKeyboardHandler>(target);
        // A press with no keyboard handler at or above the target yields null here and so clears
        // the focus.
        SetFocus(keyboard);

        var down = Nearest<IPointerDownHandler>(target);
        if (down != null)
        {
            // Runs before PressHandler and DragHandler are written to the record.
            _tree.Guard(() => down.OnPointerDown(data), down as UiComponent);
        }

        // The down handler wins; the nearest click handler is used only when there is none. Up
        // later sends OnPointerUp to this component if it also implements IPointerUpHandler.
        data.PressHandler = (down as UiComponent) ?? (Nearest<IPointerClickHandler>(target) as UiComponent);
        // Searched separately from the press handler, so a press on a button inside a draggable
        // list can still become a drag of the list.
        var drag = Nearest<IDragHandler>(target);
        data.DragHandler = drag as UiComponent;
        if (drag is IInitializeDragHandler init)
        {
            _tree.Guard(() => init.OnInitializeDrag(data), drag as UiComponent);
        }
    }

    private void Move(UiInputEvent e)
    {
        var previous = LastPointerPosition;
        LastPointerPosition = e.Position;
        UpdateHover(e.Position);
        if (!_pointers.TryGetValue(e.PointerId, out var data))
        {
            return;
        }

        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        _ = previous;
        // Measured from the press position, not the previous move. With a threshold of 16 and a
        // press at (100,100), a move to (110,100) is 10 away and stays a press; (112,112) is about
        // 17 away and starts the drag. OnBeginDrag and the first OnDrag then come from the same
        // move, with Delta (2,12).
        if (!data.Dragging && data.DragHandler is { IsActive: true } &&
            Vector2.Distance(e.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            data.EligibleForClick = false;
            if (data.DragHandler is IBeginDragHandler begin)
            {
                _tree.Guard(() => begin.OnBeginDrag(data), data.DragHandler);
            }
        }

        if (data.Dragging && data.DragHandler is IDragHandler { } drag && data.DragHandler.IsActive)
        {
            _tree.Guard(() => drag.OnDrag(data), data.DragHandler);
        }
    }

    private void Up(UiInputEvent e)
    {
        LastPointerPosition = e.Position;
        // Removed before any handler runs, so IsPointerDown no longer counts this pointer inside
        // OnPointerUp, OnPointerClick or OnEndDrag.
        if (!_pointers.Remove(e.PointerId, out var data))
        {
            return;
        }

        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        if (data.PressHandler is IPointerUpHandler up && data.PressHandler.IsActive)
        {
            _tree.Guard(() => up.OnPointerUp(data), data.PressHandler);
        }

        if (data.EligibleForClick)
        {
            var target = _tree.HitTest(e.Position);
            var click = Nearest<IPointerClickHandler>(target);
            var pressedClick = Nearest<IPointerClickHandler>(data.PressedNode);
            // Compares handlers, not nodes: pressing a button's label and releasing on its icon
            // still clicks, while releasing over another button does not.
            if (click != null && click == pressedClick && click is UiComponent { IsActive: true } cc)
            {
                _tree.Guard(() => click.OnPointerClick(data), cc);
            }
        }

        // Unlike OnDrag, this does not ask for IsActive, so a handler hidden during the drag is
        // still given its end call.
        if (data.Dragging && data.DragHandler is IEndDragHandler end)
        {
            _tree.Guard(() => end.OnEndDrag(data), data.DragHandler);
        }

        // The handlers above may have moved, hidden or destroyed nodes, so the hit test is
        // repeated.
        UpdateHover(e.Position);
    }

    private void Wheel(UiInputEvent e)
    {
        LastPointerPosition = e.Position;
        var target = _tree.HitTest(e.Position);
        var handler = Nearest<IScrollHandler>(target);
        if (handler == null)
        {
            return;
        }

        // A separate record that never enters _pointers, so wheeling leaves an open press
        // untouched.
        var data = new PointerEventData { Position = e.Position, WheelDelta = e.WheelDelta, HoveredNode = target };
        _tree.Guard(() => handler.OnScroll(data), handler as UiComponent);
    }

    private void Key(UiInputEvent e)
    {
        if (_tree.Focus.OnKey(e))
        {
            return;
        }

        // An active focused component takes every key left over, scrolling keys included; the
        // fallback below is reached only without one.
        if (Focused is UiComponent { IsActive: true } fc)
        {
            var f = Focused;
            _tree.Guard(() => f.OnKey(e.Key, e.Modifiers), fc);
            return;
        }

        if (e.Key is UiKey.PageUp or UiKey.PageDown or UiKey.Home or UiKey.End)
        {
            ScrollByKey(e.Key, _hovered ?? _tree.HitTest(LastPointerPosition));
        }
    }

    /// <summary>
    /// Hands a scrolling key to the nearest scroll view around <paramref name="from"/> that can use it
    /// (an inner one at its end lets an outer one scroll). The focus manager calls it for the focused
    /// control; without focus the key goes to what is under the pointer.
    /// </summary>
    public bool ScrollByKey(UiKey key, UiNode? from)
    {
        for (var n = from; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IScrollKeyHandler h && c.IsActive)
                {
                    var handled = false;
                    // The answer comes back through the captured local. An inner list already at
                    // its end returns false for PageDown, and the walk goes on to the outer list.
                    _tree.Guard(() => handled = h.OnScrollKey(key), c);
                    if (handled)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private void UpdateHover(Vector2 position)
    {
        var hit = _tree.HitTest(position);
        if (hit == _hovered)
        {
            return;
        }

        var data = new PointerEventData { Position = position, HoveredNode = hit };
        var oldHandler = Nearest<IPointerExitHandler>(_hovered);
        var newHandler = Nearest<IPointerEnterHandler>(hit);
        // Set before the hooks, so they read the new node from Hovered.
        _hovered = hit;
        // Moving between two nodes under the same handler changes _hovered but sends neither exit
        // nor enter. Otherwise exit comes before enter.
        if (oldHandler != null && !ReferenceEquals(oldHandler, newHandler))
        {
            _tree.Guard(() => oldHandler.OnPointerExit(data), oldHandler as UiComponent);
        }

        if (newHandler != null && !ReferenceEquals(oldHandler, newHandler))
        {
            _tree.Guard(() => newHandler.OnPointerEnter(data), newHandler as UiComponent);
        }
    }

    /// <summary>The node the mouse is over, for hover looks.</summary>
    public UiNode? Hovered => _hovered;
}
