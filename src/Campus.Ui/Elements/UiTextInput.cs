using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Text;

namespace Campus.Ui.Elements;

/// <summary>
/// An editable text that draws itself, one line or several: caret and selection by mouse and keys,
/// clipboard, undo and redo, a character limit, content types (a password is shown masked), a
/// placeholder while empty, and scrolling that keeps the caret in view (sideways on one line, down
/// through wrapped lines on several). The editing itself is a <see cref="TextEditor"/>; this element
/// turns input into its operations and draws it.
/// </summary>
public sealed class UiTextInput : UiComponent, IKeyboardHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ITextSource
{
    private UiColor _caretColor = UiColor.Black;
    private UiColor _selectionColor = new(120, 170, 255, 110);
    private UiColor _textColor = UiColor.Black;
    private UiColor _placeholderColor = new(150, 150, 150);
    public const char MaskChar = '•';
    private const double DoubleClickSeconds = 0.35;

    private UiContentType _contentType;
    private float _fontSize = 36;
    private bool _bold;
    private int _characterLimit;
    private bool _multiline;

    /// <summary>Only the text is copied to a clone; the copy gets its own editor and history.</summary>
    [NoClone]
    private TextEditor? _editor;

    [NoClone]
    private EditTextLayout? _layout;

    [NoClone]
    private string? _clonedText;

    [NoClone]
    private float _scroll;

    [NoClone]
    private float _scrollY;

    [NoClone]
    private float _goalX = float.NaN;

    [NoClone]
    private Vector2 _drawnSize;

    [NoClone]
    private bool _focused;

    [NoClone]
    private double _blinkStart;

    [NoClone]
    private double _lastClickTime = double.NegativeInfinity;

    [NoClone]
    private IDragHandler? _relay;

    /// <summary>Raised with the new text after every change: typing, deleting, pasting, undoing, or setting <see cref="Text"/>.</summary>
    public UiEvent<string> ValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when the input loses the focus.</summary>
    public UiEvent<string> EndEdit { get; private set; } = new();

    /// <summary>Raised with the text when Enter is pressed (in a one-line input).</summary>
    public UiEvent<string> Submitted { get; private set; } = new();

    /// <summary>The button clicked when Enter is pressed in a one-line input (a form's sign-in button).</summary>
    public UiButton? SubmitButton { get; set; }

    /// <summary>A label shown while the text is empty; when none, <see cref="PlaceholderText"/> is drawn.</summary>
    public UiLabel? Placeholder { get; set; }

    public string PlaceholderText { get; set; } = "";

    public UiColor PlaceholderColor
    {
        get => Themed(_placeholderColor);
        set => _placeholderColor = value;
    }

    /// <summary>Size of the drawn placeholder; 0 uses <see cref="FontSize"/>.</summary>
    public float PlaceholderFontSize { get; set; }

    public bool PlaceholderItalic { get; set; }

    public UiColor TextColor
    {
        get => Themed(_textColor);
        set => _textColor = value;
    }

    public UiColor SelectionColor
    {
        get => Themed(_selectionColor);
        set => _selectionColor = value;
    }

    public UiColor CaretColor
    {
        get => Themed(_caretColor);
        set => _caretColor = value;
    }

    public float CaretWidth { get; set; } = 3f;

    /// <summary>Seconds of one blink: the caret shows for the first half, hides for the second.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.06f;

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : 1;
    }

    public bool Bold { get => _bold; set => _bold = value; }

    public float PaddingLeft { get; set; } = 16f;

    public float PaddingRight { get; set; } = 16f;

    /// <summary>Space above the first line of a multi-line input.</summary>
    public float PaddingTop { get; set; } = 16f;

    /// <summary>Space below the last line of a multi-line input.</summary>
    public float PaddingBottom { get; set; } = 16f;

    /// <summary>Multiplies the font's line height between the lines of a multi-line input.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Most UTF-16 code units the text may hold (what a character counter counts); 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_editor != null)
            {
                _editor.CharacterLimit = _characterLimit;
            }
        }
    }

    /// <summary>Several lines: Enter breaks the line, the text wraps to the box, Up and Down move between lines.</summary>
    public bool Multiline
    {
        get => _multiline;
        set
        {
            _multiline = value;
            if (_editor != null)
            {
                _editor.Multiline = value;
                _layout!.Invalidate(0);
            }
        }
    }

    public UiContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (_editor != null)
            {
                _editor.HideWords = value == UiContentType.Password;
            }
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Selectable and copyable but not editable.</summary>
    public bool ReadOnly { get; set; }

    public override bool RaycastTarget => true;

    public bool AcceptsTabFocus => Interactable && IsActive;

    public bool IsFocused => _focused && Tree?.Events.Focused == this;

    /// <summary>The editing model: text, caret, selection, boundaries, history.</summary>
    public TextEditor Editor
    {
        get
        {
            if (_editor == null)
            {
                _editor = new TextEditor { CharacterLimit = _characterLimit, Multiline = _multiline, HideWords = _contentType == UiContentType.Password };
                _layout = new EditTextLayout(_editor);
                _editor.SetText(_clonedText);
                _clonedText = null;
                _editor.Changed += from => _layout.Invalidate(from);
            }

            return _editor;
        }
    }

    private EditTextLayout TextLayout
    {
        get
        {
            _ = Editor;
            _layout!.SetLook(_fontSize, _bold ? UiFontStyle.Bold : UiFontStyle.Regular, _contentType == UiContentType.Password ? MaskChar : null);
            _layout.Measurer ??= Tree?.Text;
            return _layout;
        }
    }

    public string Text
    {
        get => _editor?.Text ?? _clonedText ?? "";
        set => SetText(value, true);
    }

    /// <summary>What is drawn: the text, or one mask character per character of a password.</summary>
    public string DisplayText => TextLayout.Shown(0, Editor.Length);

    public int CaretPosition
    {
        get => _editor?.Caret ?? 0;
        set
        {
            Editor.MoveTo(value);
            CaretMoved();
        }
    }

    public int SelectionAnchor => _editor?.Anchor ?? 0;

    public int SelectionStart => _editor?.SelectionStart ?? 0;

    public int SelectionEnd => _editor?.SelectionEnd ?? 0;

    public bool HasSelection => _editor?.HasSelection ?? false;

    public string SelectedText => _editor?.SelectedText ?? "";

    /// <summary>How far the text is scrolled left inside the box, in reference units.</summary>
    public float ScrollOffset => _scroll;

    /// <summary>How far a multi-line text is scrolled up inside the box, in reference units.</summary>
    public float ScrollOffsetY => _scrollY;

    /// <summary>Whether the caret is drawn this frame (focused and in the visible half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || Tree == null)
            {
                return false;
            }

            var period = CaretBlinkPeriod > 0 ? CaretBlinkPeriod : 1;
            var phase = (Tree.Clock.Now - _blinkStart) % period;
            return phase < period / 2;
        }
    }

    /// <summary>Sets the text (cut to the limit; line breaks of a one-line input become spaces); notifies when it changed and <paramref name="notify"/>.</summary>
    public void SetText(string? value, bool notify)
    {
        var editor = Editor;
        if (!_multiline && value != null && value.AsSpan().IndexOfAny('\n', '\r') >= 0)
        {
            value = value.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ');
        }

        if (editor.SetText(value))
        {
            TextChanged(notify);
        }
    }

    /// <summary>Gives this input the keyboard focus.</summary>
    public void Select()
    {
        if (Tree != null && IsActive)
        {
            Tree.Events.SetFocus(this);
        }
    }

    public void SelectAll()
    {
        Editor.SelectAll();
        CaretMoved();
    }

    /// <summary>Inserts as if typed: control characters and characters the content type refuses are dropped, line breaks of a one-line input become spaces, the limit holds.</summary>
    public void InsertText(string? typed) => Insert(typed, false);

    public bool Undo() => Edited(Editor.Undo());

    public bool Redo() => Edited(Editor.Redo());

    // ---- keyboard ----------------------------------------------------------------------------

    public void OnFocus()
    {
        _focused = true;
        Editor.MoveTo(Editor.Length);
        CaretMoved();
    }

    public void OnBlur()
    {
        _focused = false;
        Editor.MoveTo(Editor.Caret);
        EndEdit.Invoke(Text);
    }

    public void OnText(string text)
    {
        if (Interactable)
        {
            Insert(text, true);
        }
    }

    public void OnKey(UiKey key, UiModifiers modifiers)
    {
        if (!Interactable)
        {
            return;
        }

        var editor = Editor;
        var shift = (modifiers & UiModifiers.Shift) != 0;
        var ctrl = (modifiers & UiModifiers.Control) != 0;
        var vertical = key is UiKey.Up or UiKey.Down or UiKey.PageUp or UiKey.PageDown;
        if (!vertical)
        {
            _goalX = float.NaN;
        }

        switch (key)
        {
            case UiKey.Left:
            case UiKey.Right:
                editor.Step(key == UiKey.Right, ctrl, shift);
                CaretMoved();
                break;
            case UiKey.Home:
                MoveCaret(_multiline && !ctrl ? LineStartOf(editor.Caret) : 0, shift);
                break;
            case UiKey.End:
                MoveCaret(_multiline && !ctrl ? LineEndOf(editor.Caret) : editor.Length, shift);
                break;
            case UiKey.Up when _multiline:
            case UiKey.Down when _multiline:
                MoveLines(key == UiKey.Down ? 1 : -1, shift);
                break;
            case UiKey.PageUp when _multiline:
            case UiKey.PageDown when _multiline:
                MoveLines((key == UiKey.PageDown ? 1 : -1) * Math.Max(1, VisibleLineCount() - 1), shift);
                break;
            case UiKey.PageUp or UiKey.PageDown when !shift && Tree != null && Tree.Events.ScrollByKey(key, Node):
                // One line has no pages: the form around it scrolls.
                break;
            case UiKey.Up:
            case UiKey.PageUp:
                MoveCaret(0, shift);
                break;
            case UiKey.Down:
            case UiKey.PageDown:
                MoveCaret(editor.Length, shift);
                break;
            case UiKey.Backspace:
            case UiKey.Delete:
                if (!ReadOnly)
                {
                    Edited(editor.Delete(key == UiKey.Delete, ctrl));
                }

                break;
            case UiKey.Enter when _multiline && !ctrl:
                if (!ReadOnly)
                {
                    Insert("\n", true);
                }

                break;
            case UiKey.Enter:
                Submitted.Invoke(Text);
                SubmitButton?.Click();
                break;
            case UiKey.Escape:
                Tree?.Events.SetFocus(null);
                break;
            case UiKey.A when ctrl:
                SelectAll();
                break;
            case UiKey.C when ctrl:
                Copy();
                break;
            case UiKey.X when ctrl:
                if (editor.HasSelection && _contentType != UiContentType.Password && !ReadOnly)
                {
                    Copy();
                    Edited(editor.Delete(false, false));
                }

                break;
            case UiKey.V when ctrl:
                if (Tree != null && !ReadOnly)
                {
                    InsertText(Tree.Services.Clipboard.GetText());
                }

                break;
            case UiKey.Z when ctrl && !ReadOnly:
                if (shift)
                {
                    Redo();
                }
                else
                {
                    Undo();
                }

                break;
            case UiKey.Y when ctrl && !shift && !ReadOnly:
                Redo();
                break;
        }
    }

    private void Copy()
    {
        if (HasSelection && _contentType != UiContentType.Password && Tree != null)
        {
            Tree.Services.Clipboard.SetText(SelectedText);
        }
    }

    // ---- pointer -----------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable || Tree == null)
        {
            return;
        }

        var editor = Editor;
        var index = IndexAt(e.Position);
        var now = Tree.Clock.Now;
        _goalX = float.NaN;
        if (now - _lastClickTime <= DoubleClickSeconds && index == editor.Caret && !editor.HasSelection)
        {
            editor.SelectWordAt(index);
            _lastClickTime = double.NegativeInfinity;
            CaretMoved();
            return;
        }

        _lastClickTime = now;
        editor.MoveTo(index);
        CaretMoved();
    }

    /// <summary>A drag mostly across the way the text runs is not a selection: it goes on to the enclosing list, so a form of inputs still scrolls.</summary>
    public void OnBeginDrag(PointerEventData e) => _relay = _multiline ? null : DragRelay.ParentFor(this, e, true, false);

    public void OnDrag(PointerEventData e)
    {
        if (_relay != null)
        {
            _relay.OnDrag(e);
            return;
        }

        if (!Interactable)
        {
            return;
        }

        Editor.MoveTo(IndexAt(e.Position), true);
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData e)
    {
        var relay = _relay;
        _relay = null;
        (relay as IEndDragHandler)?.OnEndDrag(e);
    }

    /// <summary>The wheel scrolls a multi-line text that is taller than its box; otherwise, or at its end, the list around it scrolls.</summary>
    public void OnScroll(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_multiline && Tree != null)
        {
            var inner = Inner(Node.ScreenRect);
            var most = TextLayout.MostScrollDown(WrapWidth(inner), LineHeight, inner.Height);
            var next = Math.Clamp(_scrollY - (e.WheelDelta * 3 * LineHeight), 0, most);
            if (next != _scrollY)
            {
                _scrollY = next;
                return;
            }
        }

        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IScrollHandler outer && c.IsActive)
                {
                    outer.OnScroll(e);
                    return;
                }
            }
        }
    }

    /// <summary>The character boundary nearest to a screen x inside a one-line box.</summary>
    public int IndexAt(float screenX) => IndexAt(new Vector2(screenX, Node.ScreenRect.Y + PaddingTop));

    /// <summary>The character boundary nearest to a screen point inside the box.</summary>
    public int IndexAt(Vector2 screen)
    {
        var inner = Inner(Node.ScreenRect);
        var layout = TextLayout;
        var lines = layout.Wrap(WrapWidth(inner));
        var line = 0;
        if (_multiline)
        {
            line = Math.Clamp((int)MathF.Floor((screen.Y - inner.Y + _scrollY) / LineHeight), 0, lines.Count - 1);
        }

        var (start, end) = lines[line];
        return layout.IndexAtX(start, end, layout.X(start) + (screen.X - inner.X + (_multiline ? 0 : _scroll)));
    }

    /// <summary>X of the boundary before character <paramref name="index"/>, from the start of its line, in reference units.</summary>
    public float CaretX(int index)
    {
        var layout = TextLayout;
        if (!_multiline)
        {
            return layout.X(index);
        }

        return layout.XInLine(index, WrapWidth(Inner(Node.ScreenRect)));
    }

    /// <summary>The line (from 0) the caret stands on in a multi-line input; 0 on one line.</summary>
    public int CaretLine
    {
        get
        {
            var layout = TextLayout;
            layout.Wrap(WrapWidth(Inner(Node.ScreenRect)));
            return layout.LineOf(Editor.Caret);
        }
    }

    /// <summary>How many lines the text takes at the box's width.</summary>
    public int LineCount => TextLayout.Wrap(WrapWidth(Inner(Node.ScreenRect))).Count;

    // ---- lifecycle and drawing ---------------------------------------------------------------

    protected internal override void Start() => UpdatePlaceholder();

    protected internal override void OnDisable()
    {
        if (Tree?.Events.Focused == this)
        {
            Tree.Events.SetFocus(null);
        }

        _focused = false;
    }

    protected override void OnCloned(UiComponent original, CloneMap map) => _clonedText = ((UiTextInput)original).Text;

    protected internal override void Draw(DrawContext context)
    {
        var layout = TextLayout;
        layout.Measurer ??= context.Text;
        var rect = context.Rect;
        var inner = Inner(rect);
        var style = layout.Style;
        var lineHeight = LineHeight;
        context.PushClip(_multiline ? rect.Inset(PaddingLeft, 0, PaddingRight, 0) : inner);
        var editor = Editor;
        if (editor.Length == 0)
        {
            if (Placeholder == null && PlaceholderText.Length > 0)
            {
                var size = PlaceholderFontSize > 0 ? PlaceholderFontSize : _fontSize;
                var pstyle = PlaceholderItalic ? style | UiFontStyle.Italic : style;
                var py = _multiline ? inner.Y + ((lineHeight - size) / 2) : inner.Y + ((inner.Height - size) / 2);
                context.List.AddText(PlaceholderText, inner.X, py, size, pstyle, context.Fade(PlaceholderColor),
                    context.Transform, context.Text.MeasureWidth(PlaceholderText, size, pstyle));
            }
        }
        else
        {
            // A new size may hide the caret; otherwise the scroll stays where the wheel left it.
            if (_drawnSize != new Vector2(rect.Width, rect.Height))
            {
                _drawnSize = new Vector2(rect.Width, rect.Height);
                KeepCaretInView();
            }

            var lines = layout.Wrap(WrapWidth(inner));
            var (first, last) = VisibleLines(inner, lines.Count);
            for (var li = first; li <= last; li++)
            {
                DrawLine(context, layout, lines[li], LineTop(inner, li), inner);
            }
        }

        if (CaretVisible && !editor.HasSelection)
        {
            var line = _multiline ? layout.LineOf(editor.Caret) : 0;
            var cx = inner.X + CaretX(editor.Caret) - (_multiline ? 0 : _scroll);
            var top = LineTop(inner, line) + ((lineHeight - _fontSize) / 2);
            context.FillRect(new UiRect(cx, top - (_fontSize * 0.05f), CaretWidth, _fontSize * 1.1f), CaretColor);
        }

        context.PopClip();
    }

    private void DrawLine(DrawContext context, EditTextLayout layout, (int Start, int End) line, float top, UiRect inner)
    {
        var editor = Editor;
        var y = top + ((LineHeight - _fontSize) / 2);
        var origin = inner.X - layout.X(line.Start) - (_multiline ? 0 : _scroll);
        if (editor.HasSelection && _focused)
        {
            var s0 = Math.Max(editor.SelectionStart, line.Start);
            var s1 = Math.Min(editor.SelectionEnd, line.End);
            if (s1 > s0 || (s0 == s1 && editor.SelectionStart < s0 && editor.SelectionEnd > s1))
            {
                var x0 = origin + layout.X(s0);
                var x1 = origin + layout.X(s1) + (s1 < editor.SelectionEnd && s1 == line.End ? _fontSize * 0.3f : 0);
                context.FillRect(new UiRect(x0, y - (_fontSize * 0.1f), x1 - x0, _fontSize * 1.2f), SelectionColor);
            }
        }

        // Only the part of the line inside the box is turned into text to draw.
        var from = layout.IndexAtX(line.Start, line.End, layout.X(line.Start) + (_multiline ? 0 : _scroll) - _fontSize);
        var to = layout.IndexAtX(line.Start, line.End, layout.X(line.Start) + (_multiline ? 0 : _scroll) + inner.Width + _fontSize);
        if (to > from)
        {
            var shown = layout.Shown(from, to);
            if (!IsBlank(shown))
            {
                context.List.AddText(shown, origin + layout.X(from), y, _fontSize, layout.Style, context.Fade(TextColor), context.Transform, layout.X(to) - layout.X(from));
            }
        }
    }

    private static bool IsBlank(string s) => s.AsSpan().Trim().IsEmpty;

    private UiRect Inner(UiRect rect) => _multiline
        ? rect.Inset(PaddingLeft, PaddingTop, PaddingRight, PaddingBottom)
        : rect.Inset(PaddingLeft, 0, PaddingRight, 0);

    private float WrapWidth(UiRect inner) => _multiline ? MathF.Max(inner.Width - CaretWidth, _fontSize) : float.NaN;

    private float LineHeight => _multiline && Tree != null ? Tree.Text.LineHeight(_fontSize) * (LineSpacing > 0 ? LineSpacing : 1) : _fontSize;

    /// <summary>Screen y of a line's top; a one-line input centres its only line in the box.</summary>
    private float LineTop(UiRect inner, int line) => _multiline
        ? inner.Y + (line * LineHeight) - _scrollY
        : inner.Y + ((inner.Height - _fontSize) / 2);

    private (int First, int Last) VisibleLines(UiRect inner, int count)
    {
        if (!_multiline)
        {
            return (0, 0);
        }

        var h = LineHeight;
        var first = Math.Clamp((int)MathF.Floor((_scrollY - PaddingTop) / h), 0, count - 1);
        var last = Math.Clamp((int)MathF.Ceiling((_scrollY + inner.Height + PaddingBottom) / h), 0, count - 1);
        return (first, last);
    }

    private int VisibleLineCount() => Math.Max(1, (int)(Inner(Node.ScreenRect).Height / LineHeight));

    // ---- editing internals -------------------------------------------------------------------

    private void Insert(string? typed, bool typing)
    {
        if (string.IsNullOrEmpty(typed) || ReadOnly)
        {
            return;
        }

        var editor = Editor;
        var accepted = ContentTypeFilter.Accepted(_contentType, Text, editor.SelectionStart, editor.SelectionEnd, editor.Clean(typed));
        Edited(editor.Insert(accepted, typing && typed.Length <= 2));
    }

    private bool Edited(bool changed)
    {
        _goalX = changed ? float.NaN : _goalX;
        if (changed)
        {
            TextChanged(true);
        }

        return changed;
    }

    private void TextChanged(bool notify)
    {
        CaretMoved();
        UpdatePlaceholder();
        if (notify)
        {
            ValueChanged.Invoke(Text);
        }
    }

    private void UpdatePlaceholder()
    {
        if (Placeholder is { IsDestroyed: false } p && p.Node != Node)
        {
            p.Node.SetActive(Text.Length == 0);
        }
    }

    private void CaretMoved()
    {
        if (Tree != null)
        {
            _blinkStart = Tree.Clock.Now;
        }

        KeepCaretInView();
    }

    private void KeepCaretInView()
    {
        if (Node == null || Tree == null)
        {
            return;
        }

        var inner = Inner(Node.ScreenRect);
        if (inner.Width <= 0)
        {
            _scroll = 0;
            _scrollY = 0;
            return;
        }

        var caret = Editor.Caret;
        if (_multiline)
        {
            _scrollY = TextLayout.ScrollDownToShow(caret, _scrollY, WrapWidth(inner), LineHeight, inner.Height);
            _scroll = 0;
            return;
        }

        _scroll = TextLayout.ScrollToShow(caret, _scroll, inner.Width, CaretWidth);
    }

    private void MoveCaret(int to, bool extend)
    {
        Editor.MoveTo(to, extend);
        CaretMoved();
    }

    /// <summary>Up or down by whole lines, keeping the x where vertical moving began.</summary>
    private void MoveLines(int delta, bool extend)
    {
        var caret = Editor.Caret;
        if (float.IsNaN(_goalX))
        {
            _goalX = CaretX(caret);
        }

        var goal = _goalX;
        MoveCaret(TextLayout.LinesAway(caret, delta, goal, WrapWidth(Inner(Node.ScreenRect))), extend);
        _goalX = goal;
    }

    private int LineStartOf(int index) => TextLayout.LineStart(index, WrapWidth(Inner(Node.ScreenRect)));

    private int LineEndOf(int index) => TextLayout.LineEnd(index, WrapWidth(Inner(Node.ScreenRect)));
}
