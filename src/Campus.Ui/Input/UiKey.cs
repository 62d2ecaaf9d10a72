namespace Campus.Ui.Input;

/// <summary>The keys the toolkit reacts to; hosts map their own codes onto these.</summary>
public enum UiKey
{
    None,
    Backspace,
    Delete,
    Enter,
    Tab,
    Escape,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    A,
    C,
    V,
    X,
    Y,
    Z,
    Space,
}
