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
    // A key press can be read here a frame or two before raylib hands over its key and character.
    private const int RaylibLag = 3;

    private readonly X11ButtonWatch? _buttons = X11ButtonWatch.Open();
    private readonly X11KeyWatch? _keys = X11KeyWatch.Open();
    private readonly List<X11KeyWatch.Press> _pressed = [];
    private readonly List<int> _pressedAt = [];
    private readonly Queue<string> _chars = new();
    private readonly List<UiKey> _rayKeys = [];
    private readonly List<UiInputEvent> _events = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly HashSet<int> _seen = [];
    private readonly StringBuilder _typed = new();
    private static readonly Vector2 Away = new(-1e6f, -1e6f);
    private Vector2 _lastMouse = new(float.NaN);
    private bool _mouseDown;
    private int _reads;

    /// <summary>Reads the input of this frame; the list is reused by the next call.</summary>
    public IReadOnlyList<UiInputEvent> Read(UiViewport viewport)
    {
        _events.Clear();
        MiddleClick = null;
        _buttons?.Poll();
        ReadMouse(viewport);
        ReadTouches(viewport);
        ReadKeyboard();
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
            // Pressed and released between two frames: raylib's button state never changed, the click
            // still counts, and so does each one of several made within one slow frame.
            for (var i = Math.Min(_buttons!.Presses(1), _buttons.Releases(1)); i > 0; i--)
            {
                _events.Add(UiInputEvent.Down(p));
                _events.Add(UiInputEvent.Up(p));
            }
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
            // With Ctrl held the wheel zooms, so it says which keys were down.
            _events.Add(UiInputEvent.Scroll(p, wheel) with { Modifiers = Modifiers() });
        }
    }

    /// <summary>Where the middle button was clicked this frame (in layout units), or null.</summary>
    public Vector2? MiddleClick { get; private set; }

    /// <summary>The X server saw the button go down and up since the last frame, with the pointer over this window.</summary>
    private bool BothInOneFrame(int button) =>
        _buttons != null && _buttons.Presses(button) > 0 && _buttons.Releases(button) > 0 && Rl.IsCursorOnScreen();

    public void Dispose()
    {
        _buttons?.Dispose();
        _keys?.Dispose();
    }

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

    /// <summary>
    /// Keys and characters in the order they were typed, each key with the modifiers held as it went
    /// down: the presses come from our own X connection, the characters from raylib (which knows the
    /// layout and the input method). Without the X watch, raylib's two queues are read as they are.
    /// </summary>
    private void ReadKeyboard()
    {
        _reads++;
        if (_keys != null)
        {
            var before = _pressed.Count;
            _keys.Poll(_pressed);
            for (var i = before; i < _pressed.Count; i++)
            {
                _pressedAt.Add(_reads);
            }
        }

        if (_keys == null)
        {
            ReadKeys();
            ReadText();
            return;
        }

        // Raylib says which keys reached our window; the X presses say in what order and with which modifiers.
        int code;
        while ((code = Rl.GetKeyPressed()) != 0)
        {
            if (RaylibKeyMap.Map((KeyboardKey)code) is not UiKey.None and var seen)
            {
                _rayKeys.Add(seen);
            }
        }

        int cp;
        while ((cp = Rl.GetCharPressed()) != 0)
        {
            if (cp >= 0x20 && cp != 0x7F && Rune.IsValid(cp))
            {
                _chars.Enqueue(new Rune(cp).ToString());
            }
        }

        _typed.Clear();
        var used = 0;
        for (; used < _pressed.Count; used++)
        {
            var press = _pressed[used];
            var types = X11KeyMap.TypesCharacter(press.Keysym) && (press.Modifiers & (UiModifiers.Control | UiModifiers.Alt)) == 0;
            var key = X11KeyMap.Map(press.Keysym);
            var early = _reads - _pressedAt[used] < RaylibLag;
            if (early && ((types && _chars.Count == 0) || (key != UiKey.None && !_rayKeys.Contains(key))))
            {
                break;
            }

            // A key raylib never saw went to another window (a shortcut the window manager holds).
            if (key != UiKey.None && _rayKeys.Remove(key))
            {
                FlushTyped();
                _events.Add(UiInputEvent.KeyPress(key, press.Modifiers));
            }

            if (types && _chars.Count > 0)
            {
                _typed.Append(_chars.Dequeue());
            }
        }

        _pressed.RemoveRange(0, used);
        _pressedAt.RemoveRange(0, used);
        if (_pressed.Count == 0)
        {
            // Characters and keys no X press announced (an input method's): after the others, as before.
            while (_chars.Count > 0)
            {
                _typed.Append(_chars.Dequeue());
            }

            FlushTyped();
            var mods = Modifiers();
            foreach (var key in _rayKeys)
            {
                _events.Add(UiInputEvent.KeyPress(key, mods));
            }

            _rayKeys.Clear();
        }

        FlushTyped();
        ReadRepeats(Modifiers());
    }

    private void FlushTyped()
    {
        if (_typed.Length > 0)
        {
            _events.Add(UiInputEvent.Typed(_typed.ToString()));
            _typed.Clear();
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

        ReadRepeats(mods);
    }

    /// <summary>A held key repeats without a new press at the X server: raylib's repeats are the ones there are.</summary>
    private void ReadRepeats(UiModifiers mods)
    {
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
