using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.Ui.Input;

/// <summary>
/// Keyboard focus over everything that can be pressed or typed into. Tab and Shift+Tab move in visual
/// order (rows top to bottom, left to right within a row) over the topmost open <see cref="FocusScope"/>
/// only; Space and Enter press the focused button or toggle; arrows move within a toggle group; Enter
/// in a form's input moves to the next input; Escape raises the scope's close notification. Text
/// inputs keep the event system's focus, so typing goes where it always went.
/// </summary>
public sealed class FocusManager
{
    private readonly UiTree _tree;
    // Keyed by the scope's node, or the root while no scope is shown, so the plain screen remembers too.
    private readonly Dictionary<UiNode, UiComponent> _remembered = [];

    // What each element took the place of (an expanded card for its short card), to give the focus back when it goes.
    private readonly Dictionary<UiComponent, UiComponent> _openedBy = [];
    private UiSelectable? _selected;
    private UiSelectable? _anchor;
    private UiComponent? _held;
    private UiRect _heldRect;
    private FocusScope? _lastTop;
    private bool _scopeSeen;
    private bool _openingUnfocused;
    private long _openingLayout;
    private FocusRing? _ring;
    private bool _ringLooked;
    private bool _scopesDirty = true;
    private FocusScope? _top;

    internal FocusManager(UiTree tree)
    {
        _tree = tree;
    }

    /// <summary>The focused element: a text input holding the keyboard, or a button or toggle chosen with the keyboard.</summary>
    public UiComponent? Current
    {
        get
        {
            if (_tree.Events.Focused is UiComponent { IsActive: true } typed)
            {
                return typed;
            }

            return _selected is { IsActive: true, Interactable: true } s ? s : null;
        }
    }

    /// <summary>Whether the ring is shown: after the keyboard moved the focus, until the next press of the pointer.</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The topmost shown scope (the last in drawing order), or none when no panel is marked.</summary>
    public FocusScope? TopScope
    {
        get
        {
            // Looked for again only when a scope was shown, hidden or destroyed: not every frame.
            if (_scopesDirty)
            {
                _scopesDirty = false;
                _top = null;
                foreach (var scope in _tree.Root.FindAll<FocusScope>())
                {
                    if (scope.IsActive && !scope.Overlay)
                    {
                        _top = scope;
                    }
                }
            }

            return _top;
        }
    }

    /// <summary>
    /// Where the keyboard reaches now: the topmost scope (or the whole tree) and the strips shown over
    /// it. What lies elsewhere is covered, by the splash or a panel opened on top, so Tab never gets there.
    /// </summary>
    public IReadOnlyList<UiNode> Reach()
    {
        var panel = TopScope?.Node ?? _tree.Root;
        var reach = new List<UiNode> { panel };
        foreach (var overlay in _tree.Root.FindAll<FocusScope>())
        {
            if (overlay is { Overlay: true, IsActive: true } && overlay.Node != panel && !panel.IsAncestorOf(overlay.Node))
            {
                reach.Add(overlay.Node);
            }
        }

        return reach;
    }

    /// <summary>Whether <paramref name="node"/> lies within <paramref name="reach"/> (what <see cref="Reach"/> gave).</summary>
    public static bool Within(IReadOnlyList<UiNode> reach, UiNode node)
    {
        ArgumentNullException.ThrowIfNull(reach);
        foreach (var root in reach)
        {
            if (root == node || root.IsAncestorOf(node))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Every element Tab visits now, in reading order: the tree's groups (a card, a section, the bottom
    /// menu) are read whole, one after another in rows top to bottom, left to right, and a pressable
    /// card comes before its own buttons. Only the page a pager shows is read.
    /// </summary>
    public IReadOnlyList<UiComponent> Order()
    {
        var panel = TopScope?.Node ?? _tree.Root;
        var hiddenPages = new HashSet<UiNode>();
        foreach (var pager in panel.FindAll<UiPager>())
        {
            var pages = pager.Pages;
            for (var i = 0; i < pages.Count; i++)
            {
                if (i != Math.Clamp(pager.CurrentPage, 0, pages.Count - 1))
                {
                    hiddenPages.Add(pages[i]);
                }
            }
        }

        var blocks = new List<Block>();
        if (Gather(panel, hiddenPages) is { } main)
        {
            blocks.Add(main);
        }

        foreach (var overlay in _tree.Root.FindAll<FocusScope>())
        {
            if (overlay is { Overlay: true, IsActive: true } && overlay.Node != panel && !panel.IsAncestorOf(overlay.Node) &&
                Gather(overlay.Node, hiddenPages) is { } strip)
            {
                blocks.Add(strip);
            }
        }

        var ordered = new List<UiComponent>();
        foreach (var block in InReadingOrder(blocks))
        {
            ordered.AddRange(block.Items);
        }

        return ordered;
    }

    /// <summary>Moves the focus to an element; from the keyboard the ring shows and a scroll view brings it into sight.</summary>
    public void Focus(UiComponent? target, bool fromKeyboard)
    {
        if (target is IKeyboardHandler keyboard)
        {
            _selected = null;
            _tree.Events.SetFocus(keyboard);
        }
        else
        {
            _tree.Events.SetFocus(null);
            _selected = target as UiSelectable;
        }

        if (fromKeyboard)
        {
            RingVisible = target != null;
            if (target != null)
            {
                ScrollIntoView(target.Node);
            }
        }
    }

    /// <summary>Moves to the next (or previous) element of the topmost scope, wrapping around.</summary>
    public void MoveNext(bool backwards)
    {
        var order = Order();
        if (order.Count == 0)
        {
            return;
        }

        // After a click, Tab goes on from the control clicked, as it does in a browser.
        var from = Current ?? (_anchor is { IsActive: true } ? _anchor : null);
        var index = from == null ? -1 : IndexOf(order, from);
        var next = index < 0
            ? (backwards ? order.Count - 1 : 0)
            : (index + (backwards ? -1 : 1) + order.Count) % order.Count;
        Focus(order[next], true);
    }

    /// <summary>Handles a key before the focused input sees it; false leaves the key to the input.</summary>
    internal bool OnKey(UiInputEvent e)
    {
        switch (e.Key)
        {
            case UiKey.Tab:
                MoveNext((e.Modifiers & UiModifiers.Shift) != 0);
                return true;
            case UiKey.Escape:
                return Escape(e.Repeat);
            case UiKey.Enter when Current is IKeyboardHandler:
                return EnterInInput();
            case UiKey.Enter or UiKey.Space when Current is UiSelectable selectable:
                if (!e.Repeat)
                {
                    _tree.Guard(selectable.Press, selectable);
                }

                return true;
            case UiKey.Up or UiKey.Left or UiKey.Down or UiKey.Right or UiKey.PageUp or UiKey.PageDown when Current is UiSelectable && PagedElsewhere(e):
                // A pager that owns the key (the week's days) reads it itself; the ring stays put.
                return true;
            case UiKey.PageUp or UiKey.PageDown or UiKey.Home or UiKey.End when Current is UiSelectable selectable:
                return _tree.Events.ScrollByKey(e.Key, selectable.Node);
            case UiKey.Up or UiKey.Left or UiKey.Down or UiKey.Right when Current is UiSelectable selectable:
                return MoveInList(selectable, e.Key is UiKey.Down or UiKey.Right);
            default:
                return false;
        }
    }

    /// <summary>A press of the pointer takes the focus from buttons and hides the ring; the next Tab goes on from what it pressed.</summary>
    internal void OnPointerPress(UiNode? target)
    {
        _selected = null;
        RingVisible = false;
        _anchor = null;
        _openingUnfocused = false;
        for (var n = target; n != null && _anchor == null; n = n.Parent)
        {
            _anchor = n.GetComponent<UiSelectable>() is { Focusable: true } s ? s : null;
        }
    }

    /// <summary>
    /// Runs after every frame: when another scope comes on top, its remembered element gets the focus
    /// back (the control that opened a closing panel), or else its current list entry, first input or
    /// main button; a scope with none leaves nothing focused. An element that vanishes in place (a
    /// card that expands or collapses) hands the focus to what took its place.
    /// </summary>
    internal void AfterFrame()
    {
        var top = TopScope;
        var key = top?.Node ?? _tree.Root;
        if (_scopeSeen && top == _lastTop)
        {
            if (_openingUnfocused && Current == null && top != null && _tree.LayoutRuns != _openingLayout)
            {
                _openingLayout = _tree.LayoutRuns;
                // A panel whose entries arrive after it opened (a list filled from a reply): what it
                // would have focused on opening gets the focus once it is there.
                Restore(top, key);
                _openingUnfocused = Current == null;
            }

            if (Current == null && _held != null && (_selected == _held || _tree.Events.Focused == _held))
            {
                FollowVanished();
            }

            var now = Current ?? (_anchor is { IsActive: true } ? _anchor : null);
            if (now != null)
            {
                _remembered[key] = now;
            }

            Hold(Current);
            return;
        }

        _scopeSeen = true;
        _lastTop = top;
        Restore(top, key);
        _openingUnfocused = Current == null && top != null;
        _openingLayout = _tree.LayoutRuns;
        Hold(Current);
    }

    private void Restore(FocusScope? top, UiNode key)
    {
        var order = Order();
        if (Current is { } already && IndexOf(order, already) >= 0)
        {
            // Something inside the new panel took the focus in this frame (a press): it stays.
            return;
        }

        if (_remembered.TryGetValue(key, out var before) && IndexOf(order, before) >= 0)
        {
            // A list entry remembered from the last opening yields to the entry chosen since.
            Focus(before is UiToggle { Group: { } g } ? OnEntry(order, g) ?? before : before, false);
            return;
        }

        if (top == null)
        {
            return;
        }

        var first = top.FocusFirstInput ? order.FirstOrDefault(c => c is IKeyboardHandler) : null;
        first ??= top.DefaultButton is { } name ? order.FirstOrDefault(c => string.Equals(c.Node?.Name, name, StringComparison.Ordinal)) : null;
        // A list sheet: its current entry, or its first while none is chosen, so the arrows work at once.
        first ??= order.OfType<UiToggle>().FirstOrDefault(t => t is { IsOn: true, Group: not null }) ?? order.OfType<UiToggle>().FirstOrDefault(t => t.Group != null);
        if (first != null)
        {
            Focus(first, false);
            return;
        }

        if (Current is { } current && IndexOf(order, current) < 0)
        {
            Focus(null, false);
        }
    }

    private static UiToggle? OnEntry(IReadOnlyList<UiComponent> order, UiToggleGroup group) =>
        order.OfType<UiToggle>().FirstOrDefault(t => t.Group == group && t.IsOn);

    private void Hold(UiComponent? focused)
    {
        _held = focused;
        if (focused != null)
        {
            _heldRect = ResolvedRect(focused.Node);
        }
    }

    /// <summary>The focused element went away while its panel stayed: back to what it replaced, or on to what now stands where it stood.</summary>
    private void FollowVanished()
    {
        var gone = _held!;
        var order = Order();
        if (_openedBy.Remove(gone, out var opener) && IndexOf(order, opener) >= 0)
        {
            Focus(opener, false);
            return;
        }

        UiComponent? successor = null;
        var best = float.MaxValue;
        foreach (var c in order)
        {
            var r = ResolvedRect(c.Node);
            if (!r.Overlaps(_heldRect))
            {
                continue;
            }

            var distance = MathF.Abs(r.Y - _heldRect.Y) + MathF.Abs(r.X - _heldRect.X);
            if (distance < best)
            {
                best = distance;
                successor = c;
            }
        }

        if (successor != null)
        {
            // Cards rebuilt since must not be kept alive by what they once replaced.
            foreach (var stale in _openedBy.Where(p => p.Key.IsDestroyed || p.Value.IsDestroyed).Select(p => p.Key).ToList())
            {
                _openedBy.Remove(stale);
            }

            _openedBy[successor] = gone;
            Focus(successor, false);
        }
    }

    internal void ScopesChanged() => _scopesDirty = true;

    internal void Reset()
    {
        _scopesDirty = true;
        _top = null;
        _selected = null;
        _anchor = null;
        _held = null;
        _remembered.Clear();
        _openedBy.Clear();
        _lastTop = null;
        _scopeSeen = false;
        _openingUnfocused = false;
        _ring = null;
        _ringLooked = false;
        RingVisible = false;
    }

    /// <summary>Draws the ring around the focused element, after everything else.</summary>
    internal void Draw(DrawContext context)
    {
        if (!RingVisible || Current is not { } focused)
        {
            return;
        }

        if (!_ringLooked)
        {
            _ring = _tree.Root.Find<FocusRing>();
            _ringLooked = true;
        }

        var color = _ring?.Color ?? new UiColor(47, 107, 255);
        var width = _ring?.Width ?? 6f;
        var gap = _ring?.Gap ?? 6f;
        var node = focused.Node;
        var r = node.ScreenRect;
        var grow = gap + (width / 2);
        var rect = new UiRect(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow));
        context.Node = node;
        context.PushClip(node.ClipRect);
        context.StrokeRect(rect, color, width, CornerOf(node) + grow);
        context.PopClip();
    }

    private bool Escape(bool repeat)
    {
        if (TopScope is not { CloseNotification: { Length: > 0 } name } scope)
        {
            return false;
        }

        // Holding Escape must not walk back through every screen.
        if (repeat)
        {
            return true;
        }

        foreach (var handler in _tree.Root.FindAll<IFocusCloseHandler>())
        {
            if (handler is UiComponent { IsActive: true } c)
            {
                _tree.Guard(() => handler.OnCloseRequested(scope, name), c);
                break;
            }
        }

        return true;
    }

    private bool EnterInInput()
    {
        // A form's last input submits, and Enter breaks the line in a multi-line one: both are the input's own.
        if (Current is UiTextInput { SubmitButton: not null } or UiTextInput { Multiline: true })
        {
            return false;
        }

        var order = Order();
        var index = IndexOf(order, Current!);
        var next = order.Skip(index + 1).FirstOrDefault(c => c is IKeyboardHandler);
        if (index < 0 || next == null)
        {
            return false;
        }

        Focus(next, true);
        return true;
    }

    /// <summary>
    /// Arrows move within a toggle group, or within a list: the entries cloned from one template,
    /// which share their name and their parent. Elsewhere arrows do nothing.
    /// </summary>
    private bool MoveInList(UiSelectable current, bool forward)
    {
        var node = current.Node;
        var members = current is UiToggle { Group: { } group }
            ? Order().Where(c => c is UiToggle t && t.Group == group).ToList()
            : Order().Where(c => c.Node.Parent == node.Parent && c.Node.Name == node.Name).ToList();
        if (members.Count < 2)
        {
            return false;
        }

        var index = IndexOf(members, current);
        var next = index + (forward ? 1 : -1);
        if (index >= 0 && next >= 0 && next < members.Count)
        {
            Focus(members[next], true);
        }

        return true;
    }

    private static int IndexOf(IReadOnlyList<UiComponent> list, UiComponent item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private static Block? Gather(UiNode node, HashSet<UiNode> hiddenPages)
    {
        if (!node.ActiveSelf || node.EffectiveAlpha <= 0f || hiddenPages.Contains(node))
        {
            return null;
        }

        var items = new List<UiComponent>();
        UiRect? rect = null;
        if (node.ScreenRect is { Width: > 0, Height: > 0 })
        {
            foreach (var c in node.Components)
            {
                if (!c.IsDestroyed && (c is UiSelectable { Focusable: true, Interactable: true } || c is IKeyboardHandler { AcceptsTabFocus: true }))
                {
                    items.Add(c);
                    rect = ResolvedRect(node);
                    break;
                }
            }
        }

        var children = new List<Block>();
        foreach (var child in node.Children)
        {
            if (Gather(child, hiddenPages) is { } block)
            {
                children.Add(block);
            }
        }

        foreach (var block in InReadingOrder(children))
        {
            items.AddRange(block.Items);
            rect = rect is { } r ? r.Union(block.Rect) : block.Rect;
        }

        return rect is { } bounds ? new Block(items, bounds) : null;
    }

    /// <summary>Rows top to bottom, left to right within a row; two groups share a row when their tops and their bottoms are about level.</summary>
    private static List<Block> InReadingOrder(List<Block> blocks)
    {
        if (blocks.Count < 2)
        {
            return blocks;
        }

        var byTop = blocks.OrderBy(b => b.Rect.Y).ToList();
        var ordered = new List<Block>(byTop.Count);
        for (var i = 0; i < byTop.Count;)
        {
            var first = byTop[i].Rect;
            var j = i + 1;
            while (j < byTop.Count && SameRow(first, byTop[j].Rect))
            {
                j++;
            }

            ordered.AddRange(byTop.Skip(i).Take(j - i).OrderBy(b => b.Rect.X));
            i = j;
        }

        return ordered;
    }

    private static bool SameRow(UiRect a, UiRect b)
    {
        var slack = MathF.Max(1f, MathF.Min(a.Height, b.Height) / 2);
        return MathF.Abs(a.Y - b.Y) < slack && MathF.Abs(a.Bottom - b.Bottom) < slack;
    }

    private bool PagedElsewhere(UiInputEvent e)
    {
        foreach (var owner in _tree.Root.FindAll<IPagingKeyHandler>())
        {
            if (owner is UiComponent { IsActive: true } && owner.PagesWith(e.Key, e.Modifiers))
            {
                return true;
            }
        }

        return false;
    }

    private sealed record Block(List<UiComponent> Items, UiRect Rect);

    /// <summary>The node's rectangle with every enclosing scroll view back at its start, so the order does not change as it scrolls.</summary>
    private static UiRect ResolvedRect(UiNode node)
    {
        var r = node.ScreenRect;
        var shift = Vector2.Zero;
        foreach (var view in ScrollViewsAround(node))
        {
            if (view.Content is { } content)
            {
                shift += new Vector2(content.ScreenRect.X - view.ViewRect.X, content.ScreenRect.Y - view.ViewRect.Y);
            }
        }

        return new UiRect(r.X - shift.X, r.Y - shift.Y, r.Width, r.Height);
    }

    private static IEnumerable<UiScrollView> ScrollViewsAround(UiNode node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<UiScrollView>() is { Content: { } content } view && (content == node || content.IsAncestorOf(node)))
            {
                yield return view;
            }
        }
    }

    private static void ScrollIntoView(UiNode node)
    {
        foreach (var view in ScrollViewsAround(node))
        {
            view.ScrollTo(node);
        }
    }

    private static float CornerOf(UiNode node)
    {
        if (node.GetComponent<UiBox>() is { } own)
        {
            return own.CornerRadius;
        }

        return node.Parent?.GetComponent<UiBox>() is { } box && node.Parent.ScreenRect == node.ScreenRect ? box.CornerRadius : 0f;
    }
}
