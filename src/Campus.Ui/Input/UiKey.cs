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
    R,
    F5,

    /// <summary>The plus key (or the equals key it shares, or the keypad's).</summary>
    Plus,
    Minus,
    Zero,
    T,
}
