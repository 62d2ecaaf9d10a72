/*
 * Kinds of change AccessibleDiff reports; losing focus comes as StateChanged, gaining it also as
 * Focused.
 */
namespace Campus.Ui.Accessibility;

public enum AccessibleEventKind
{
    Focused,
    StateChanged,
    ChildAdded,
    ChildRemoved,
    TextInserted,
    TextRemoved,
    CaretMoved,
    NameChanged,
    Announcement,
    WindowActivated,
    WindowDeactivated,
}
