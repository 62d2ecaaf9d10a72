using System.Numerics;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>
/// Shows the whole text of a label that was cut with "…" once the pointer has rested on it for a
/// moment; the pointer moving or pressing hides it. Only a label the pointer really reaches counts:
/// one under a sheet gets no tooltip.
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

    [NoClone]
    private Vector2 _last = new(float.NaN);

    [NoClone]
    private float _still;

    [NoClone]
    private bool _looked;

    [NoClone]
    private UiLabel? _shownFor;

    public UiLabel? ShownFor => bubble is { ActiveSelf: true } ? _shownFor : null;

    protected override void Update(float deltaTime)
    {
        var events = Tree!.Events;
        var pointer = events.LastPointerPosition;
        if (pointer != _last || events.IsPointerDown)
        {
            _last = pointer;
            _still = 0;
            _looked = false;
            Hide();
            return;
        }

        if (_shownFor != null)
        {
            if (!_shownFor.IsActive)
            {
                Hide();
            }

            return;
        }

        _still += deltaTime;
        if (_looked || _still < delay)
        {
            return;
        }

        _looked = true;
        if (CutLabelAt(pointer) is { } cut)
        {
            Show(cut, pointer);
        }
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

            if (hit != null && hit != node && !hit.IsAncestorOf(node))
            {
                continue;
            }

            if (candidate.CurrentLayout is { Truncated: true })
            {
                found = candidate;
            }
        }

        return found;
    }

    private void Show(UiLabel cut, Vector2 pointer)
    {
        if (bubble == null || label == null)
        {
            return;
        }

        label.Text = cut.Text;
        var screen = Tree!.ReferenceSize;
        var size = label.GetPreferredSize(maxWidth - (2 * padding)) + new Vector2(2 * padding);
        var under = cut.Node.ScreenRect;
        var top = under.Bottom + Margin + size.Y <= screen.Y ? under.Bottom + Margin : under.Y - Margin - size.Y;
        var left = Math.Clamp(pointer.X - (size.X / 2), Margin, MathF.Max(Margin, screen.X - Margin - size.X));
        bubble.AnchorMin = new Vector2(0, 1);
        bubble.AnchorMax = new Vector2(0, 1);
        bubble.Pivot = new Vector2(0, 1);
        bubble.AnchoredPosition = new Vector2(left, -MathF.Max(0, top));
        bubble.SizeDelta = size;
        bubble.SetActive(true);
        _shownFor = cut;
    }

    private void Hide()
    {
        _shownFor = null;
        if (bubble is { ActiveSelf: true })
        {
            bubble.SetActive(false);
        }
    }
}
