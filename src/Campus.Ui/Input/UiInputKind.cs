/*
 * Tells which UiInputEvent fields matter: Wheel, for example, fills Position and WheelDelta.
 */
namespace Campus.Ui.Input;

public enum UiInputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    Key,
    Text,
}
