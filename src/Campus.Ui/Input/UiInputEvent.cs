using System.Numerics;

namespace Campus.Ui.Input;

/// <summary>
/// One input from the host, positions in reference units. Touch and mouse alike are pointers; a
/// touch has its finger's id, the mouse is pointer 0.
/// </summary>
public readonly record struct UiInputEvent(
    UiInputKind Kind,
    Vector2 Position = default,
    int PointerId = 0,
    float WheelDelta = 0,
    UiKey Key = UiKey.None,
    UiModifiers Modifiers = UiModifiers.None,
    string? Text = null,
    bool Repeat = false)
{
    public static UiInputEvent Down(Vector2 p, int id = 0) => new(UiInputKind.PointerDown, p, id);

    public static UiInputEvent Move(Vector2 p, int id = 0) => new(UiInputKind.PointerMove, p, id);

    public static UiInputEvent Up(Vector2 p, int id = 0) => new(UiInputKind.PointerUp, p, id);

    public static UiInputEvent Scroll(Vector2 p, float delta) => new(UiInputKind.Wheel, p, WheelDelta: delta);

    public static UiInputEvent KeyPress(UiKey key, UiModifiers mods = UiModifiers.None, bool repeat = false) =>
        new(UiInputKind.Key, Key: key, Modifiers: mods, Repeat: repeat);

    public static UiInputEvent Typed(string text) => new(UiInputKind.Text, Text: text);
}
