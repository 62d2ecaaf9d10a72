using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Input;

/// <summary>
/// Finds the topmost shown node under a point that takes pointer hits: later siblings over earlier
/// ones, children over their parent, only inside the node's clip and its (turned) rectangle.
/// </summary>
internal static class UiHitTester
{
    public static UiNode? Hit(UiNode node, Vector2 point)
    {
        if (!node.ActiveSelf)
        {
            return null;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!node.ClipRect.Contains(point))
        {
            return WholeWindow(node);
        }

        var local = point;
        if (!node.ScreenTransform.IsIdentity && Matrix3x2.Invert(node.ScreenTransform, out var inverse))
        {
            local = Vector2.Transform(point, inverse);
        }

        if (!node.ScreenRect.Contains(local))
        {
            return WholeWindow(node);
        }

        foreach (var c in node.Components)
        {
            if (c.RaycastTarget && !c.IsDestroyed)
            {
                return node;
            }
        }

        return null;
    }

    private static UiNode? WholeWindow(UiNode node)
    {
        foreach (var c in node.Components)
        {
            if (c.TakesWholeWindow && !c.IsDestroyed)
            {
                return node;
            }
        }

        return null;
    }
}
