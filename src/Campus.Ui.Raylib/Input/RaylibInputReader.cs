using System.Numerics;
using System.Text;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Window;
using Campus.Ui.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// Turns what raylib saw since the last poll into toolkit input, positions in reference units: the
/// mouse as pointer 0, extra touch points as pointers 1 and up, the wheel, keys with their repeats,
/// and typed characters.
/// </summary>
internal sealed class RaylibInputReader : IDisposable
{
    private readonly X11ButtonWatch? _buttons = X11ButtonWatch.Open();
    private readonly List<UiInputEvent> _events = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly HashSet<int> _seen = [];
    private readonly StringBuilder _typed = new();
    private static readonly Vector2 Away = new(-1e6f, -1e6f);
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseDown;

    /// <summary>Reads the input of this frame; the list is reused by the next call.</summary>
    public IReadOnlyList<UiInputEvent> Read(UiViewport viewport)
    {
        _events.Clear();
        MiddleClick = null;
        _buttons?.Poll();
        ReadMouse(viewport);
        ReadTouches(viewport);
        ReadKeys();
        ReadText();
        return _events;
    }

    private void ReadMouse(UiViewport viewport)
    {
        var p = WindowTransform.ToLayout(viewport, Rl.GetMousePosition());
        // The window hears no more of a pointer that left it: without this the control it left by
        // stays lit. A press keeps following it, so a drag may leave and come back.
        if (!_mouseDown && !Rl.IsCursorOnScreen())
        {
            p = Away;
        }

        if (p != _lastMouse)
        {
            _lastMouse = p;
            _events.Add(UiInputEvent.Move(p));
        }

        if (Rl.IsMouseButtonPressed(MouseButton.Left) && !_mouseDown)
        {
            _mouseDown = true;
            _events.Add(UiInputEvent.Down(p));
        }
        else if (!_mouseDown && !Rl.IsMouseButtonDown(MouseButton.Left) && BothInOneFrame(1))
        {
            // Pressed and released between two frames: raylib's button state never changed, the click still counts.
            _events.Add(UiInputEvent.Down(p));
            _events.Add(UiInputEvent.Up(p));
        }

        if (Rl.IsMouseButtonPressed(MouseButton.Middle) || BothInOneFrame(2))
        {
            MiddleClick = p;
        }

        if (_mouseDown && !Rl.IsMouseButtonDown(MouseButton.Left))
        {
            _mouseDown = false;
            _events.Add(UiInputEvent.Up(p));
        }

        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0)
        {
            _events.Add(UiInputEvent.Scroll(p, wheel));
        }
    }

    /// <summary>Where the middle button was clicked this frame (in layout units), or null.</summary>
    public Vector2? MiddleClick { get; private set; }

    /// <summary>The X server saw the button go down and up since the last frame, with the pointer over this window.</summary>
    private bool BothInOneFrame(int button) =>
        _buttons != null && _buttons.Presses(button) > 0 && _buttons.Releases(button) > 0 && Rl.IsCursorOnScreen();

    public void Dispose() => _buttons?.Dispose();

    private void ReadTouches(UiViewport viewport)
    {
        // Touch point 0 mirrors the mouse on the desktop; further fingers are pointers of their own.
        var count = Rl.GetTouchPointCount();
        if (count <= 1 && _touches.Count == 0)
        {
            return;
        }

        _seen.Clear();
        for (var i = 1; i < count; i++)
        {
            var id = Rl.GetTouchPointId(i) + 1;
            var p = WindowTransform.ToLayout(viewport, Rl.GetTouchPosition(i));
            _seen.Add(id);
            if (!_touches.TryGetValue(id, out var last))
            {
                _events.Add(UiInputEvent.Down(p, id));
            }
            else if (last != p)
            {
                _events.Add(UiInputEvent.Move(p, id));
            }

            _touches[id] = p;
        }

        foreach (var (id, last) in _touches.ToArray())
        {
            if (!_seen.Contains(id))
            {
                _touches.Remove(id);
                _events.Add(UiInputEvent.Up(last, id));
            }
        }
    }

    private void ReadKeys()
    {
        var mods = Modifiers();
        int code;
        while ((code = Rl.GetKeyPressed()) != 0)
        {
            var key = RaylibKeyMap.Map((KeyboardKey)code);
            if (key != UiKey.None)
            {
                _events.Add(UiInputEvent.KeyPress(key, mods));
            }
        }

        foreach (var (raylibKey, key) in RaylibKeyMap.Repeating)
        {
            if (Rl.IsKeyPressedRepeat(raylibKey))
            {
                _events.Add(UiInputEvent.KeyPress(key, mods, repeat: true));
            }
        }
    }

    private static UiModifiers Modifiers()
    {
        var mods = UiModifiers.None;
        if (Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift))
        {
            mods |= UiModifiers.Shift;
        }

        if (Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl))
        {
            mods |= UiModifiers.Control;
        }

        if (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt))
        {
            mods |= UiModifiers.Alt;
        }

        return mods;
    }

    private void ReadText()
    {
        _typed.Clear();
        int cp;
        while ((cp = Rl.GetCharPressed()) != 0)
        {
            if (cp >= 0x20 && cp != 0x7F && Rune.IsValid(cp))
            {
                _typed.Append(new Rune(cp).ToString());
            }
        }

        if (_typed.Length > 0)
        {
            _events.Add(UiInputEvent.Typed(_typed.ToString()));
        }
    }
}
