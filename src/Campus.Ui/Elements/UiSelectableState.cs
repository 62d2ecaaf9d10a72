/*
 * Names the single look a selectable shows: Disabled outranks Pressed, which outranks Hovered.
 */
namespace Campus.Ui.Elements;

public enum UiSelectableState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
