/*
 * Runs a small state machine in Update that drives one shared bubble. A focused icon that asks for
 * it comes first; otherwise the pointer must stay still for the delay, after which the tree is
 * searched once for a cut label and then for an icon. Show fills and places the bubble, its caller
 * records what it is shown for, and Hide clears that record, which decides in later frames whether
 * the bubble stays.
 */
using System.Numerics;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.View.Misc;

/// <summary>
/// Shows the whole text of a label that was cut with "…", or the name of an icon-only button, once the
/// pointer has rested on it for a moment; the pointer moving or pressing hides it. Only what the
/// pointer really reaches counts: nothing under a sheet gets a tooltip.
/// </summary>
public sealed class TooltipView : MainElement
{
    private const float Margin = 16;

    public UiNode? bubble;

    public UiLabel? label;

    /// <summary>Seconds the pointer must rest.</summary>
    public float delay = 0.5f;

    /// <summary>Widest bubble, in reference units, before its text wraps.</summary>
    public float maxWidth = 900;

    /// <summary>Space between the bubble's edge and its text.</summary>
    public float padding = 24;

    /// <summary>
    /// NaN equals nothing, itself included, so the first pointer check counts as a move and starts
    /// from a clean state.
    /// </summary>
    [NoClone]
    private Vector2 _last = new(float.NaN);

    [NoClone]
    private float _still;

    /// <summary>
    /// Limits the search, which visits the labels of the whole tree, to one per rest, even when it
    /// finds nothing.
    /// </summary>
    [NoClone]
    private bool _looked;

    [NoClone]
    private UiLabel? _shownFor;

    [NoClone]
    private IconTooltipView? _shownIcon;

    /// <summary>
    /// Tells a bubble opened by focus from one opened by the pointer, so losing focus closes only
    /// the former.
    /// </summary>
    [NoClone]
    private bool _byFocus;

    public UiLabel? ShownFor => bubble is { ActiveSelf: true } ? _shownFor : null;

    protected override void Update(float deltaTime)
    {
        if (ShowForFocus())
        {
            return;
        }

        var events = Tree!.Events;
        var pointer = events.LastPointerPosition;
        // A held press resets the timer in each frame, so no rest time builds up during it.
        if (pointer != _last || events.IsPointerDown)
        {
            _last = pointer;
            _still = 0;
            _looked = false;
            Hide();
            return;
        }

        if (_shownFor != null || _shownIcon != null)
        {
            if (_shownFor is { IsActive: false } || _shownIcon is { IsActive: false })
            {
                // _looked stays true, so the pointer must move or press before another search.
                Hide();
            }

            return;
        }

        // With frames of 0.125 s and the default delay, the fourth still frame reaches 0.5 and
        // searches.
        _still += deltaTime;
        if (_looked || _still < delay)
        {
            return;
        }

        _looked = true;
        if (CutLabelAt(pointer) is { } cut)
        {
            Show(cut.Text, cut.Node.ScreenRect, pointer);
            _shownFor = cut;
        }
        else if (IconAt(pointer) is { } icon)
        {
            Show(icon.Text(), icon.Node.ScreenRect, pointer);
            _shownIcon = icon;
        }
    }

    // A tooltip that says why a focused button does nothing stays while the focus is on it.
    private bool ShowForFocus()
    {
        var focused = Tree!.Focus.Current?.Node?.GetComponent<IconTooltipView>();
        if (focused is { IsActive: true, off: false, onFocus: true })
        {
            // Also true when the pointer already opened this icon's bubble: it is then placed
            // again by the icon's centre instead of the pointer.
            if (_shownIcon != focused || !_byFocus)
            {
                Hide();
                var rect = focused.Node.ScreenRect;
                Show(focused.Text(), rect, new Vector2(rect.X + (rect.Width / 2), rect.Y));
                _shownIcon = focused;
                _byFocus = true;
            }

            return true;
        }

        if (_byFocus)
        {
            Hide();
        }

        return false;
    }

    private UiLabel? CutLabelAt(Vector2 point)
    {
        var hit = Tree!.HitTest(point);
        UiLabel? found = null;
        foreach (var candidate in Tree.Root.FindAll<UiLabel>())
        {
            var node = candidate.Node;
            if (candidate == label || !candidate.IsActive || candidate.RichText || node.EffectiveAlpha <= 0 ||
                !node.ScreenRect.Contains(point) || !node.ClipRect.Contains(point))
            {
                continue;
            }

            // The label counts if the hit node is its own or an ancestor, such as the button
            // around it. A sheet lying over it is neither, so the label is skipped.
            if (hit != null && hit != node && !hit.IsAncestorOf(node))
            {
                continue;
            }

            if (candidate.CurrentLayout is { Truncated: true })
            {
                // The loop goes on, so the last match in the order of FindAll wins.
                found = candidate;
            }
        }

        return found;
    }

    private IconTooltipView? IconAt(Vector2 point)
    {
        // Climbs from the hit node, since the pointer may be on a child of the button that carries
        // the tooltip.
        for (var n = Tree!.HitTest(point); n != null; n = n.Parent)
        {
            if (n.GetComponent<IconTooltipView>() is { IsActive: true, off: false } icon)
            {
                return icon;
            }
        }

        return null;
    }

    private void Show(string text, UiRect under, Vector2 pointer)
    {
        if (bubble == null || label == null)
        {
            return;
        }

        label.Text = text;
        var screen = Tree!.ReferenceSize;
        var size = label.GetPreferredSize(maxWidth - (2 * padding)) + new Vector2(2 * padding);
        // Below the element if it fits, else above. On a screen 1000 high, an element from 900 to
        // 950 and a bubble of 80 would end at 1046, so top becomes 900 - 16 - 80 = 804.
        var top = under.Bottom + Margin + size.Y <= screen.Y ? under.Bottom + Margin : under.Y - Margin - size.Y;
        // The inner Max keeps the upper limit from falling below Margin for a very wide bubble,
        // where Math.Clamp would throw.
        var left = Math.Clamp(pointer.X - (size.X / 2), Margin, MathF.Max(Margin, screen.X - Margin - size.X));
        bubble.AnchorMin = new Vector2(0, 1);
        bubble.AnchorMax = new Vector2(0, 1);
        bubble.Pivot = new Vector2(0, 1);
        // Anchored to the top left corner with y pointing up, hence the minus sign; the Max stops
        // the bubble from rising past the top edge.
        bubble.AnchoredPosition = new Vector2(left, -MathF.Max(0, top));
        bubble.SizeDelta = size;
        bubble.SetActive(true);
    }

    private void Hide()
    {
        _byFocus = false;
        _shownFor = null;
        _shownIcon = null;
        if (bubble is { ActiveSelf: true })
        {
            bubble.SetActive(false);
        }
    }
}
