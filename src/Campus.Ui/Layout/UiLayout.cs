using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Layout;

/// <summary>Preferred-size queries shared by stacks and fitters.</summary>
public static class UiLayout
{
    /// <summary>The size a node would like: the largest opinion of its layout elements, else its current size.</summary>
    public static Vector2 PreferredSize(UiNode node, float availableWidth)
    {
        var current = node.Size;
        var result = Opinion(node, availableWidth);
        var fit = node.GetComponent<UiContentFit>();
        return new Vector2(
            float.IsNaN(result.X) || fit is { Horizontal: false } ? current.X : result.X,
            float.IsNaN(result.Y) || fit is { Vertical: false } ? current.Y : result.Y);
    }

    /// <summary>The largest opinion of the node's layout elements on each axis; NaN where none has one.</summary>
    public static Vector2 Opinion(UiNode node, float availableWidth)
    {
        var result = new Vector2(float.NaN, float.NaN);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e)
            {
                var p = e.GetPreferredSize(availableWidth);
                if (!float.IsNaN(p.X))
                {
                    result.X = float.IsNaN(result.X) ? p.X : MathF.Max(result.X, p.X);
                }

                if (!float.IsNaN(p.Y))
                {
                    result.Y = float.IsNaN(result.Y) ? p.Y : MathF.Max(result.Y, p.Y);
                }
            }
        }

        return result;
    }

    /// <summary>Lays the whole tree out now, so sizes read right after a change are final.</summary>
    public static void ForceRebuild(UiNode node) => node.Tree?.LayoutNow();
}
