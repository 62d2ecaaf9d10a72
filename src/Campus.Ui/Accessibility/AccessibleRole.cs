namespace Campus.Ui.Accessibility;

/// <summary>What an element is to a screen reader; the desktop bridge maps each to the bus's own numbers.</summary>
public enum AccessibleRole
{
    None,
    Application,
    Frame,
    PushButton,
    ToggleButton,
    CheckBox,
    Entry,
    PasswordText,
    Label,
    Heading,
    List,
    ListItem,
    PageTabList,
    PageTab,
    Dialog,
    Panel,
    Image,
    ProgressBar,
    RadioButton,
}
