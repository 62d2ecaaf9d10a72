/*
 * Holds modifier keys as bits that combine: Shift with Control is 3.
 */
namespace Campus.Ui.Input;

[Flags]
public enum UiModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
