/*
 * Translates Raylib key codes into toolkit keys in two forms that hold no changing state: a switch
 * for looking up a single key, and a table of pairs to walk for the keys that repeat while held.
 * The table spells out its own targets instead of calling the switch, so a change to one of its
 * six keys has to be made in both places to keep them in agreement.
 */
using Campus.Ui.Input;
using Raylib_cs;

namespace Campus.Ui.Raylib.Input;

/// <summary>Raylib key codes onto the keys the toolkit reacts to.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Keys that repeat while held: editing and moving the caret.</summary>
    public static readonly (KeyboardKey Key, UiKey UiKey)[] Repeating =
    [
        (KeyboardKey.Backspace, UiKey.Backspace),
        (KeyboardKey.Delete, UiKey.Delete),
        (KeyboardKey.Left, UiKey.Left),
        (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Up, UiKey.Up),
        (KeyboardKey.Down, UiKey.Down),
    ];

    /// <summary>
    /// Main and keypad variants fold into one result, so Equal and KpAdd both give Plus; Shift is
    /// not consulted, so Equal pressed alone counts as Plus too. A key without an arm here gives
    /// None rather than throwing.
    /// </summary>
    public static UiKey Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => UiKey.Backspace,
        KeyboardKey.Delete => UiKey.Delete,
        KeyboardKey.Enter or KeyboardKey.KpEnter => UiKey.Enter,
        KeyboardKey.Tab => UiKey.Tab,
        KeyboardKey.Escape => UiKey.Escape,
        KeyboardKey.Left => UiKey.Left,
        KeyboardKey.Right => UiKey.Right,
        KeyboardKey.Up => UiKey.Up,
        KeyboardKey.Down => UiKey.Down,
        KeyboardKey.Home => UiKey.Home,
        KeyboardKey.End => UiKey.End,
        KeyboardKey.PageUp => UiKey.PageUp,
        KeyboardKey.PageDown => UiKey.PageDown,
        KeyboardKey.A => UiKey.A,
        KeyboardKey.C => UiKey.C,
        KeyboardKey.V => UiKey.V,
        KeyboardKey.X => UiKey.X,
        KeyboardKey.Y => UiKey.Y,
        KeyboardKey.Z => UiKey.Z,
        KeyboardKey.Space => UiKey.Space,
        KeyboardKey.R => UiKey.R,
        KeyboardKey.T => UiKey.T,
        KeyboardKey.F5 => UiKey.F5,
        KeyboardKey.Equal or KeyboardKey.KpAdd => UiKey.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => UiKey.Minus,
        KeyboardKey.Zero or KeyboardKey.Kp0 => UiKey.Zero,
        _ => UiKey.None,
    };
}
