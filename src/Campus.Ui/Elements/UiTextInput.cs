using System.Text;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Text;

namespace Campus.Ui.Elements;

/// <summary>
/// A one-line editable text that draws itself: caret and selection by mouse and keys, clipboard,
/// a character limit, content types (a password is shown masked), a placeholder while empty, and
/// horizontal scrolling that keeps the caret in view. Character positions are measured as a prefix
/// table that an edit invalidates only from the edited index on, so typing at the end of a long
/// text costs the same as typing into a short one.
/// </summary>
public sealed class UiTextInput : UiComponent, IKeyboardHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ITextSource
{
    public const char MaskChar = '•';
    private const double DoubleClickSeconds = 0.35;

    private string _text = "";
    private int _caret;
    private int _anchor;
    private UiContentType _contentType;
    private float _fontSize = 36;
    private bool _bold;

    [NoClone]
    private float[]? _prefix;

    [NoClone]
    private int _prefixValid;

    [NoClone]
    private float _scroll;

    [NoClone]
    private bool _focused;

    [NoClone]
    private double _blinkStart;

    [NoClone]
    private double _lastClickTime = double.NegativeInfinity;

    [NoClone]
    private ITextMeasurer? _measurer;

    [NoClone]
    private IDragHandler? _relay;

    /// <summary>Raised with the new text after every change: typing, deleting, pasting, or setting <see cref="Text"/>.</summary>
    public UiEvent<string> ValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when the input loses the focus.</summary>
    public UiEvent<string> EndEdit { get; private set; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> Submitted { get; private set; } = new();

    /// <summary>The button clicked when Enter is pressed (a form's sign-in button).</summary>
    public UiButton? SubmitButton { get; set; }

    /// <summary>A label shown while the text is empty; when none, <see cref="PlaceholderText"/> is drawn.</summary>
    public UiLabel? Placeholder { get; set; }

    public string PlaceholderText { get; set; } = "";

    public UiColor PlaceholderColor { get; set; } = new(150, 150, 150);

    /// <summary>Size of the drawn placeholder; 0 uses <see cref="FontSize"/>.</summary>
    public float PlaceholderFontSize { get; set; }

    public bool PlaceholderItalic { get; set; }

    public UiColor TextColor { get; set; } = UiColor.Black;

    public UiColor SelectionColor { get; set; } = new(120, 170, 255, 110);

    public UiColor CaretColor { get; set; } = UiColor.Black;

    public float CaretWidth { get; set; } = 3f;

    /// <summary>Seconds of one blink: the caret shows for the first half, hides for the second.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.06f;

    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value > 0 ? value : 1;
            InvalidateWidths(0);
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            _bold = value;
            InvalidateWidths(0);
        }
    }

    public float PaddingLeft { get; set; } = 16f;

    public float PaddingRight { get; set; } = 16f;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            InvalidateWidths(0);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Selectable and copyable but not editable.</summary>
    public bool ReadOnly { get; set; }

    public override bool RaycastTarget => true;

    public bool AcceptsTabFocus => Interactable && IsActive;

    public bool IsFocused => _focused && Tree?.Events.Focused == this;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>What is drawn: the text, or one mask character per character of a password.</summary>
    public string DisplayText => _contentType == UiContentType.Password ? new string(MaskChar, _text.Length) : _text;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            CaretMoved();
        }
    }

    public int SelectionAnchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>How far the text is scrolled left inside the box, in reference units.</summary>
    public float ScrollOffset => _scroll;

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

    /// <summary>Sets the text (cut to the limit); notifies when it changed and <paramref name="notify"/>.</summary>
    public void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..SafeCut(value, CharacterLimit)];
        }

        if (value == _text)
        {
            return;
        }

        var common = CommonPrefix(_text, value);
        _text = value;
        InvalidateWidths(common);
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        TextChanged(notify);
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
        _anchor = 0;
        _caret = _text.Length;
        CaretMoved();
    }

    /// <summary>Inserts as if typed: control characters and characters the content type refuses are dropped, the limit holds.</summary>
    public void InsertText(string? typed)
    {
        if (string.IsNullOrEmpty(typed) || ReadOnly)
        {
            return;
        }

        var start = SelectionStart;
        var end = SelectionEnd;
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - (end - start)) : int.MaxValue;
        var accepted = new StringBuilder();
        for (var i = 0; i < typed.Length && accepted.Length < room; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) && accepts(c) && accepted.Length + 2 <= room)
                {
                    accepted.Append(c).Append(typed[i + 1]);
                }

                i++;
                continue;
            }

            if (char.IsLowSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF')
            {
                continue;
            }

            if (Accepts(c, start + accepted.Length, accepted, start, end))
            {
                accepted.Append(c);
            }
        }

        bool accepts(char c) => _contentType is UiContentType.Standard or UiContentType.Password;

        if (accepted.Length == 0 && start == end)
        {
            return;
        }

        Replace(start, end, accepted.ToString());
    }

    // ---- keyboard ----------------------------------------------------------------------------

    public void OnFocus()
    {
        _focused = true;
        _caret = _anchor = _text.Length;
        CaretMoved();
    }

    public void OnBlur()
    {
        _focused = false;
        _anchor = _caret;
        EndEdit.Invoke(_text);
    }

    public void OnText(string text)
    {
        if (Interactable)
        {
            InsertText(text);
        }
    }

    public void OnKey(UiKey key, UiModifiers modifiers)
    {
        if (!Interactable)
        {
            return;
        }

        var shift = (modifiers & UiModifiers.Shift) != 0;
        var ctrl = (modifiers & UiModifiers.Control) != 0;
        switch (key)
        {
            case UiKey.Left:
                if (HasSelection && !shift)
                {
                    Collapse(SelectionStart);
                }
                else
                {
                    MoveCaret(ctrl ? WordLeft(_caret) : StepLeft(_caret), shift);
                }

                break;
            case UiKey.Right:
                if (HasSelection && !shift)
                {
                    Collapse(SelectionEnd);
                }
                else
                {
                    MoveCaret(ctrl ? WordRight(_caret) : StepRight(_caret), shift);
                }

                break;
            case UiKey.Home:
            case UiKey.Up:
            case UiKey.PageUp:
                MoveCaret(0, shift);
                break;
            case UiKey.End:
            case UiKey.Down:
            case UiKey.PageDown:
                MoveCaret(_text.Length, shift);
                break;
            case UiKey.Backspace:
                if (ReadOnly)
                {
                    break;
                }

                if (HasSelection)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (_caret > 0)
                {
                    var from = ctrl ? WordLeft(_caret) : StepLeft(_caret);
                    Replace(from, _caret, "");
                }

                break;
            case UiKey.Delete:
                if (ReadOnly)
                {
                    break;
                }

                if (HasSelection)
                {
                    Replace(SelectionStart, SelectionEnd, "");
                }
                else if (_caret < _text.Length)
                {
                    var to = ctrl ? WordRight(_caret) : StepRight(_caret);
                    Replace(_caret, to, "");
                }

                break;
            case UiKey.Enter:
                Submitted.Invoke(_text);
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
                if (HasSelection && _contentType != UiContentType.Password && !ReadOnly)
                {
                    Copy();
                    Replace(SelectionStart, SelectionEnd, "");
                }

                break;
            case UiKey.V when ctrl:
                if (Tree != null && !ReadOnly)
                {
                    InsertText(Tree.Services.Clipboard.GetText());
                }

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

        var index = IndexAt(e.Position.X);
        var now = Tree.Clock.Now;
        if (now - _lastClickTime <= DoubleClickSeconds && index == _caret && !HasSelection)
        {
            _anchor = WordLeft(Math.Min(_text.Length, index + 1));
            _caret = WordEnd(index);
            _lastClickTime = double.NegativeInfinity;
            CaretMoved();
            return;
        }

        _lastClickTime = now;
        _caret = _anchor = index;
        CaretMoved();
    }

    /// <summary>A mostly vertical drag is not a selection: it goes on to the enclosing list, so a form of inputs still scrolls.</summary>
    public void OnBeginDrag(PointerEventData e) => _relay = DragRelay.ParentFor(this, e, true, false);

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

        _caret = IndexAt(e.Position.X);
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData e)
    {
        var relay = _relay;
        _relay = null;
        (relay as IEndDragHandler)?.OnEndDrag(e);
    }

    /// <summary>The character boundary nearest to a screen x inside the box.</summary>
    public int IndexAt(float screenX)
    {
        var rect = Node.ScreenRect;
        var local = screenX - rect.X - PaddingLeft + _scroll;
        if (local <= 0 || _text.Length == 0)
        {
            return 0;
        }

        EnsureWidths(_text.Length);
        var p = _prefix!;
        if (local >= p[_text.Length])
        {
            return _text.Length;
        }

        int lo = 0, hi = _text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (p[mid + 1] < local)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        // lo: the character under the point; pick its nearer edge.
        var index = local - p[lo] < p[lo + 1] - local ? lo : lo + 1;
        if (index < _text.Length && char.IsLowSurrogate(_text[index]))
        {
            index--;
        }

        return index;
    }

    /// <summary>X of the boundary before character <paramref name="index"/>, from the text's start, in reference units.</summary>
    public float CaretX(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        EnsureWidths(index);
        return _prefix![index];
    }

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

    protected internal override void Draw(DrawContext context)
    {
        _measurer ??= context.Text;
        var rect = context.Rect;
        var inner = rect.Inset(PaddingLeft, 0, PaddingRight, 0);
        var y = inner.Y + ((inner.Height - _fontSize) / 2);
        var style = _bold ? UiFontStyle.Bold : UiFontStyle.Regular;
        context.PushClip(inner);
        if (_text.Length == 0)
        {
            if (Placeholder == null && PlaceholderText.Length > 0)
            {
                var size = PlaceholderFontSize > 0 ? PlaceholderFontSize : _fontSize;
                var pstyle = PlaceholderItalic ? style | UiFontStyle.Italic : style;
                context.List.AddText(PlaceholderText, inner.X, inner.Y + ((inner.Height - size) / 2), size, pstyle, context.Fade(PlaceholderColor),
                    context.Transform, context.Text.MeasureWidth(PlaceholderText, size, pstyle));
            }
        }
        else
        {
            KeepCaretInView();
            if (HasSelection && _focused)
            {
                var x0 = CaretX(SelectionStart) - _scroll;
                var x1 = CaretX(SelectionEnd) - _scroll;
                context.FillRect(new UiRect(inner.X + x0, y - (_fontSize * 0.1f), x1 - x0, _fontSize * 1.2f), SelectionColor);
            }

            var (first, last) = VisibleRange(inner.Width);
            if (last > first)
            {
                var shown = _contentType == UiContentType.Password ? new string(MaskChar, last - first) : _text[first..last];
                var x = inner.X + CaretX(first) - _scroll;
                context.List.AddText(shown, x, y, _fontSize, style, context.Fade(TextColor), context.Transform, CaretX(last) - CaretX(first));
            }
        }

        if (CaretVisible && !HasSelection)
        {
            var cx = inner.X + CaretX(_caret) - _scroll;
            context.FillRect(new UiRect(cx, y - (_fontSize * 0.05f), CaretWidth, _fontSize * 1.1f), CaretColor);
        }

        context.PopClip();
    }

    /// <summary>The characters at least partly inside a box of this width at the current scroll.</summary>
    private (int First, int Last) VisibleRange(float width)
    {
        EnsureWidths(_text.Length);
        var p = _prefix!;
        var n = _text.Length;
        int lo = 0, hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (p[mid + 1] <= _scroll)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var first = lo;
        if (first < n && char.IsLowSurrogate(_text[first]) && first > 0)
        {
            first--;
        }

        var right = _scroll + width;
        lo = first;
        hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (p[mid] < right)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var last = lo;
        if (last < n && last > 0 && char.IsLowSurrogate(_text[last]))
        {
            last++;
        }

        return (first, last);
    }

    // ---- editing internals -------------------------------------------------------------------

    private void Replace(int start, int end, string insert)
    {
        _text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(end));
        InvalidateWidths(start);
        _caret = _anchor = start + insert.Length;
        TextChanged(true);
    }

    private void TextChanged(bool notify)
    {
        CaretMoved();
        UpdatePlaceholder();
        if (notify)
        {
            ValueChanged.Invoke(_text);
        }
    }

    private void UpdatePlaceholder()
    {
        if (Placeholder is { IsDestroyed: false } p && p.Node != Node)
        {
            p.Node.SetActive(_text.Length == 0);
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

        var width = Node.Width - PaddingLeft - PaddingRight;
        if (width <= 0)
        {
            _scroll = 0;
            return;
        }

        var cx = CaretX(_caret);
        var total = CaretX(_text.Length);
        if (cx - _scroll > width - CaretWidth)
        {
            _scroll = cx - width + CaretWidth;
        }

        if (cx - _scroll < 0)
        {
            _scroll = cx;
        }

        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, total + CaretWidth - width));
    }

    private void MoveCaret(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend)
        {
            _anchor = _caret;
        }

        CaretMoved();
    }

    private void Collapse(int at)
    {
        _caret = _anchor = at;
        CaretMoved();
    }

    private int StepLeft(int i) => i <= 0 ? 0 : i - (i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? 2 : 1);

    private int StepRight(int i) => i >= _text.Length ? _text.Length : i + (i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? 2 : 1);

    private int WordLeft(int i)
    {
        if (_contentType == UiContentType.Password)
        {
            return 0;
        }

        while (i > 0 && !IsWordChar(_text[i - 1]))
        {
            i--;
        }

        while (i > 0 && IsWordChar(_text[i - 1]))
        {
            i--;
        }

        return i;
    }

    private int WordRight(int i)
    {
        if (_contentType == UiContentType.Password)
        {
            return _text.Length;
        }

        while (i < _text.Length && !IsWordChar(_text[i]))
        {
            i++;
        }

        while (i < _text.Length && IsWordChar(_text[i]))
        {
            i++;
        }

        return i;
    }

    private int WordEnd(int i)
    {
        if (_contentType == UiContentType.Password)
        {
            return _text.Length;
        }

        while (i < _text.Length && IsWordChar(_text[i]))
        {
            i++;
        }

        return i;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c);

    private bool Accepts(char c, int at, StringBuilder accepted, int selStart, int selEnd)
    {
        switch (_contentType)
        {
            case UiContentType.Phone:
                return c is '+' or ' ' or '-' or '(' or ')' || (c >= '0' && c <= '9');
            case UiContentType.Integer:
                return (c >= '0' && c <= '9') || (c == '-' && at == 0 && !StartsWithMinus(selEnd));
            case UiContentType.Decimal:
                if (c >= '0' && c <= '9')
                {
                    return true;
                }

                if (c == '-')
                {
                    return at == 0 && !StartsWithMinus(selEnd);
                }

                return (c == '.' || c == ',') && !HasSeparator(accepted, selStart, selEnd);
            case UiContentType.Email:
                return char.IsLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c, StringComparison.Ordinal);
            case UiContentType.Name:
                return char.IsLetter(c) || c is ' ' or '\'' or '’' or '-' or '.';
            case UiContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private bool StartsWithMinus(int selEnd) => selEnd < _text.Length && _text[selEnd] == '-';

    private bool HasSeparator(StringBuilder accepted, int selStart, int selEnd)
    {
        for (var i = 0; i < accepted.Length; i++)
        {
            if (accepted[i] is '.' or ',')
            {
                return true;
            }
        }

        return _text.AsSpan(0, selStart).IndexOfAny('.', ',') >= 0 || _text.AsSpan(selEnd).IndexOfAny('.', ',') >= 0;
    }

    private void InvalidateWidths(int fromIndex) => _prefixValid = Math.Min(_prefixValid, fromIndex + 1);

    /// <summary>Makes the prefix widths valid up to boundary <paramref name="index"/> (inclusive).</summary>
    private void EnsureWidths(int index)
    {
        var measurer = _measurer ??= Tree?.Text;
        var need = index + 1;
        if (_prefix == null || _prefix.Length < _text.Length + 1)
        {
            var grown = new float[Math.Max(16, Math.Max(_text.Length + 1, (_prefix?.Length ?? 0) * 2))];
            if (_prefix != null)
            {
                Array.Copy(_prefix, grown, Math.Min(_prefixValid, _prefix.Length));
            }

            _prefix = grown;
        }

        if (_prefixValid < 1)
        {
            _prefix[0] = 0;
            _prefixValid = 1;
        }

        if (_prefixValid >= need)
        {
            return;
        }

        var style = _bold ? UiFontStyle.Bold : UiFontStyle.Regular;
        var mask = measurer == null ? 0 : measurer.MeasureWidth([MaskChar], _fontSize, style);
        for (var i = _prefixValid - 1; i < index; i++)
        {
            float w;
            var c = _text[i];
            if (measurer == null)
            {
                w = _fontSize * 0.5f;
            }
            else if (_contentType == UiContentType.Password)
            {
                w = mask;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < _text.Length && char.IsLowSurrogate(_text[i + 1]))
            {
                w = measurer.MeasureWidth(_text.AsSpan(i, 2), _fontSize, style);
            }
            else if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(_text[i - 1]))
            {
                w = 0;
            }
            else
            {
                w = measurer.MeasureWidth(_text.AsSpan(i, 1), _fontSize, style);
            }

            _prefix[i + 1] = _prefix[i] + w;
        }

        _prefixValid = need;
    }

    private static int CommonPrefix(string a, string b)
    {
        var n = Math.Min(a.Length, b.Length);
        var i = 0;
        while (i < n && a[i] == b[i])
        {
            i++;
        }

        return i;
    }

    private static int SafeCut(string s, int length) =>
        length > 0 && length < s.Length && char.IsLowSurrogate(s[length]) && char.IsHighSurrogate(s[length - 1]) ? length - 1 : length;
}
