using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.Ui.Elements;

/// <summary>
/// Something drawn in its node's rectangle with a colour: the base of boxes, images and labels.
/// Buttons and toggles change <see cref="StateTint"/>, which multiplies <see cref="Color"/>, so the
/// colour the layout or the app sets is never lost to a hover look.
/// </summary>
public abstract class UiGraphic : UiComponent
{
    private UiColor _color = UiColor.White;
    private bool _raycastTarget = true;

    public UiColor Color
    {
        get => Themed(_color);
        set => _color = value;
    }

    /// <summary>The look of a button or toggle state; white leaves <see cref="Color"/> as it is.</summary>
    public UiColor StateTint { get; set; } = UiColor.White;

    /// <summary>The look of a state as a change of lightness (a hover with no colour of its own); 0 leaves it.</summary>
    public float StateLightness { get; set; }

    /// <summary>The colour drawn: <see cref="Color"/> in the state's look (group opacity comes later).</summary>
    public UiColor DrawColor => InState(Color);

    /// <summary>Any colour of this graphic (an outline, say) as the current state shows it.</summary>
    public UiColor InState(UiColor color) =>
        (StateTint == UiColor.White ? color : color.Multiply(StateTint)).ShiftLightness(StateLightness);

    /// <summary>Whether a press on this graphic lands here (and stops there) rather than passing through.</summary>
    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }
}
