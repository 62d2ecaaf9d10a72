using System.Numerics;

namespace Campus.Ui.Layout;

/// <summary>A component with an opinion on its node's size (text, a stack of children).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// The preferred size of the node's content when it is <paramref name="availableWidth"/> wide;
    /// NaN on an axis the component has no opinion on.
    /// </summary>
    Vector2 GetPreferredSize(float availableWidth);
}
