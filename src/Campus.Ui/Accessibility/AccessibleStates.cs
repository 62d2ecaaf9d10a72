namespace Campus.Ui.Accessibility;

/// <summary>The states an element reports; the bridge turns them into the bus's state set.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    Enabled = 1 << 0,
    Focusable = 1 << 1,
    Focused = 1 << 2,
    Checkable = 1 << 3,
    Checked = 1 << 4,
    Pressed = 1 << 5,
    Showing = 1 << 6,
    Visible = 1 << 7,
    Modal = 1 << 8,
    MultiLine = 1 << 9,
    SingleLine = 1 << 10,
    Editable = 1 << 11,
    Selectable = 1 << 12,
    Selected = 1 << 13,
    Active = 1 << 14,
    ReadOnly = 1 << 15,
}
