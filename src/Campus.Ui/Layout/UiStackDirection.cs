/*
 * Selects the axis a UiStack advances along; Vertical is the zero value.
 */
namespace Campus.Ui.Layout;

public enum UiStackDirection
{
    Vertical,
    Horizontal,
}
