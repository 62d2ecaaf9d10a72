using Campus.Ui.Core;

namespace Campus.Ui.Layout;

/// <summary>
/// The one way a setter that moves or sizes anything stores its value: an unchanged value costs
/// nothing, a changed one marks the tree's layout dirty so the next frame places everything again.
/// </summary>
public static class LayoutProperty
{
    /// <summary>Stores <paramref name="value"/> and marks the layout dirty; false (and nothing done) when it equals the stored one.</summary>
    public static bool Set<T>(ref T field, T value, UiTree? tree)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        tree?.InvalidateLayout();
        return true;
    }

    /// <summary>As <see cref="Set{T}(ref T, T, UiTree?)"/> for a setting of <paramref name="node"/> or one of its components: the next pass places that node's subtree again, and the unchanged rest keeps its rectangles.</summary>
    public static bool Set<T>(ref T field, T value, UiNode? node)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        node?.Tree?.InvalidateLayout(node);
        return true;
    }
}
