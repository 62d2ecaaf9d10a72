using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.Ui.Input;

/// <summary>
/// The look of the keyboard focus ring, set once in the layout (usually with the theme's colours).
/// The ring is drawn around the focused element after everything else, outside its rectangle.
/// </summary>
public sealed class FocusRing : UiComponent
{
    private UiColor _color = new(47, 107, 255);
    public UiColor Color
    {
        get => Themed(_color);
        set => _color = value;
    }

    /// <summary>Line width in reference units.</summary>
    public float Width { get; set; } = 6f;

    /// <summary>Space between the element's edge and the ring.</summary>
    public float Gap { get; set; } = 6f;
}
