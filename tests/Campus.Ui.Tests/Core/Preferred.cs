using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Layout;

namespace Campus.Ui.Tests.Core;

/// <summary>Content with a fixed preferred size (NaN: no opinion), like a label's text.</summary>
public sealed class Preferred : UiComponent, ILayoutElement
{
    public Vector2 Size = new(float.NaN, float.NaN);

    public Vector2 GetPreferredSize(float availableWidth) => Size;
}
