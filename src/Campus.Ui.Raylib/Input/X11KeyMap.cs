using Campus.Ui.Input;

namespace Campus.Ui.Raylib.Input;

/// <summary>X key symbols (as on the keyboard's first level) onto the keys the toolkit reacts to.</summary>
internal static class X11KeyMap
{
    public static UiKey Map(nuint keysym) => keysym switch
    {
        0xff08 => UiKey.Backspace,
        0xffff => UiKey.Delete,
        0xff0d or 0xff8d => UiKey.Enter,
        0xff09 or 0xfe20 => UiKey.Tab,
        0xff1b => UiKey.Escape,
        0xff51 => UiKey.Left,
        0xff53 => UiKey.Right,
        0xff52 => UiKey.Up,
        0xff54 => UiKey.Down,
        0xff50 => UiKey.Home,
        0xff57 => UiKey.End,
        0xff55 => UiKey.PageUp,
        0xff56 => UiKey.PageDown,
        'a' => UiKey.A,
        'c' => UiKey.C,
        'v' => UiKey.V,
        'x' => UiKey.X,
        'y' => UiKey.Y,
        'z' => UiKey.Z,
        ' ' => UiKey.Space,
        'r' => UiKey.R,
        0xffc2 => UiKey.F5,
        '=' or '+' or 0xffab => UiKey.Plus,
        '-' or 0xffad => UiKey.Minus,
        '0' or 0xffb0 => UiKey.Zero,
        _ => UiKey.None,
    };

    /// <summary>Whether the key types a character: anything but the function, keypad, modifier and dead keys (0xfd00 to 0xffff).</summary>
    public static bool TypesCharacter(nuint keysym) => keysym != 0 && (keysym < 0xfd00 || keysym > 0xffff);
}
