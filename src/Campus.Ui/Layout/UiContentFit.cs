/*
 * During the layout pass, asks each layout element on its node for a preferred size and applies
 * the largest per enabled axis, before the pass computes the node's rectangle.
 */
using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Layout;

/// <summary>Sizes its node to the preferred size of its content (a stack's children, a label's text).</summary>
public sealed class UiContentFit : UiComponent
{
    private bool _horizontal;
    private bool _vertical = true;

    public bool Horizontal { get => _horizontal; set => SetLayout(ref _horizontal, value); }

    public bool Vertical { get => _vertical; set => SetLayout(ref _vertical, value); }

    protected internal override void OnLayout()
    {
        var preferred = Vector2.Zero;
        var any = false;
        var components = Node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e)
            {
                var p = e.GetPreferredSize(Node.Width);
                // NaN leaves an axis as it was, so (NaN, 40) then (120, 30) gives (120, 40).
                preferred = new Vector2(
                    float.IsNaN(p.X) ? preferred.X : MathF.Max(preferred.X, p.X),
                    float.IsNaN(p.Y) ? preferred.Y : MathF.Max(preferred.Y, p.Y));
                any = true;
            }
        }

        // With no layout element the node keeps its size; going on would set it to zero.
        if (!any)
        {
            return;
        }

        if (Horizontal)
        {
            Node.SetSizeWithCurrentAnchors(0, preferred.X);
        }

        if (Vertical)
        {
            Node.SetSizeWithCurrentAnchors(1, preferred.Y);
        }
    }
}
