using System.Globalization;
using System.Text;

namespace Campus.Ui.Text;

/// <summary>
/// The editing model behind a text input, free of input events and drawing: the text, a caret and a
/// selection anchor that only ever stand on character boundaries (a base letter with its combining
/// marks, an emoji sequence or a flag count as one character), word moves, a limit in UTF-16 code
/// units, and an undo history where a run of typing or deleting undoes as one step.
/// </summary>
public sealed class TextEditor
{
    private const int HistoryLimit = 200;

    private readonly List<TextEdit> _undo = [];
    private readonly List<TextEdit> _redo = [];
    private string _text = "";
    private int _caret;
    private int _anchor;
    private int[]? _bounds;
    private bool _sealed = true;

    /// <summary>Raised after every change of the text, with the index from which it differs.</summary>
    public event Action<int>? Changed;

    public string Text => _text;

    public int Length => _text.Length;

    public int Caret => _caret;

    public int Anchor => _anchor;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Most UTF-16 code units the text may hold (the unit a character counter shows); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether line breaks are kept; a one-line text turns every pasted line break into a space.</summary>
    public bool Multiline { get; set; }

    /// <summary>Word moves jump to the ends (a password must not reveal where its words are).</summary>
    public bool HideWords { get; set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Replaces the whole text from code (cut to the limit); the caret stays where it can and the history starts afresh.</summary>
    public bool SetText(string? value)
    {
        value ??= "";
        if (CharacterLimit > 0)
        {
            value = Cut(value, CharacterLimit);
        }

        _undo.Clear();
        _redo.Clear();
        _sealed = true;
        if (value == _text)
        {
            return false;
        }

        var from = CommonPrefix(_text, value);
        _text = value;
        _bounds = null;
        _caret = Snap(Math.Min(_caret, _text.Length));
        _anchor = Snap(Math.Min(_anchor, _text.Length));
        Changed?.Invoke(from);
        return true;
    }

    /// <summary>
    /// What typed or pasted text becomes before it is inserted: control characters and stray halves of
    /// surrogate pairs dropped, line breaks kept as "\n" in a multi-line text and turned into spaces
    /// in a one-line one, tabs into spaces.
    /// </summary>
    public string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return "";
        }

        var sb = new StringBuilder(typed.Length);
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\r' && i + 1 < typed.Length && typed[i + 1] == '\n')
            {
                continue;
            }

            if (c is '\n' or '\r' or '\u2028' or '\u2029' or '\u0085')
            {
                sb.Append(Multiline ? '\n' : ' ');
            }
            else if (c == '\t')
            {
                sb.Append(' ');
            }
            else if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                {
                    sb.Append(c).Append(typed[++i]);
                }
            }
            else if (!char.IsLowSurrogate(c) && !char.IsControl(c) && c != '\uFEFF')
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Puts already cleaned text in place of the selection, cut where the limit leaves no room (never
    /// inside a character). <paramref name="typing"/> joins it to the typing before it in one undo step.
    /// False when nothing changed.
    /// </summary>
    public bool Insert(string accepted, bool typing = false)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        if (CharacterLimit > 0)
        {
            accepted = Cut(accepted, Math.Max(0, CharacterLimit - (_text.Length - (end - start))));
        }

        if (accepted.Length == 0 && start == end)
        {
            return false;
        }

        Apply(start, end, accepted, typing ? TextEditKind.Typing : TextEditKind.Other);
        return true;
    }

    /// <summary>Backspace (<paramref name="forward"/> false) or Delete: the selection, else one character or word.</summary>
    public bool Delete(bool forward, bool word)
    {
        if (HasSelection)
        {
            Apply(SelectionStart, SelectionEnd, "", TextEditKind.Other);
            return true;
        }

        if (forward ? _caret >= _text.Length : _caret <= 0)
        {
            return false;
        }

        var other = forward ? (word ? WordRight(_caret) : NextBoundary(_caret)) : (word ? WordLeft(_caret) : PreviousBoundary(_caret));
        Apply(Math.Min(other, _caret), Math.Max(other, _caret), "", forward ? TextEditKind.DeleteForward : TextEditKind.DeleteBack);
        return true;
    }

    /// <summary>Moves the caret to the boundary at or before <paramref name="index"/>; with <paramref name="extend"/> the anchor stays.</summary>
    public void MoveTo(int index, bool extend = false)
    {
        _caret = Snap(index);
        if (!extend)
        {
            _anchor = _caret;
        }

        _sealed = true;
    }

    /// <summary>Left or Right: collapses a selection to its side, else steps one character (or word).</summary>
    public void Step(bool right, bool word, bool extend)
    {
        if (HasSelection && !extend)
        {
            MoveTo(right ? SelectionEnd : SelectionStart);
            return;
        }

        MoveTo(right ? (word ? WordRight(_caret) : NextBoundary(_caret)) : (word ? WordLeft(_caret) : PreviousBoundary(_caret)), extend);
    }

    public void Select(int anchor, int caret)
    {
        _anchor = Snap(anchor);
        _caret = Snap(caret);
        _sealed = true;
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Selects the word around a boundary (a double click).</summary>
    public void SelectWordAt(int index)
    {
        index = Snap(index);
        Select(WordLeft(index < _text.Length ? NextBoundary(index) : index), WordEnd(index));
    }

    public bool Undo() => Travel(_undo, _redo, true);

    public bool Redo() => Travel(_redo, _undo, false);

    // ---- boundaries --------------------------------------------------------------------------

    /// <summary>The character boundary at or before <paramref name="index"/>.</summary>
    public int Snap(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        if (index >= _text.Length)
        {
            return _text.Length;
        }

        var b = Bounds();
        var i = Array.BinarySearch(b, index);
        return i >= 0 ? index : b[~i - 1];
    }

    /// <summary>The character boundary nearest to <paramref name="index"/>, before or after it.</summary>
    public int SnapNearest(int index)
    {
        var before = Snap(index);
        if (before == index || before >= _text.Length)
        {
            return before;
        }

        var after = NextBoundary(before);
        return index - before <= after - index ? before : after;
    }

    public bool IsBoundary(int index) => index >= 0 && index <= _text.Length && Snap(index) == index;

    public int PreviousBoundary(int index)
    {
        if (index <= 0)
        {
            return 0;
        }

        var b = Bounds();
        var i = Array.BinarySearch(b, Math.Min(index, _text.Length));
        var at = i >= 0 ? i - 1 : ~i - 1;
        return b[Math.Max(0, at)];
    }

    public int NextBoundary(int index)
    {
        if (index >= _text.Length)
        {
            return _text.Length;
        }

        var b = Bounds();
        var i = Array.BinarySearch(b, Math.Max(index, 0));
        return b[i >= 0 ? i + 1 : ~i];
    }

    public int WordLeft(int index)
    {
        if (HideWords)
        {
            return 0;
        }

        index = Snap(index);
        while (index > 0 && !IsWordAt(PreviousBoundary(index)))
        {
            index = PreviousBoundary(index);
        }

        while (index > 0 && IsWordAt(PreviousBoundary(index)))
        {
            index = PreviousBoundary(index);
        }

        return index;
    }

    public int WordRight(int index)
    {
        if (HideWords)
        {
            return _text.Length;
        }

        index = Snap(index);
        while (index < _text.Length && !IsWordAt(index))
        {
            index = NextBoundary(index);
        }

        return WordEnd(index);
    }

    /// <summary>The end of the word that starts at or runs through <paramref name="index"/>.</summary>
    public int WordEnd(int index)
    {
        if (HideWords)
        {
            return _text.Length;
        }

        index = Snap(index);
        while (index < _text.Length && IsWordAt(index))
        {
            index = NextBoundary(index);
        }

        return index;
    }

    /// <summary>The longest start of <paramref name="s"/> that ends on a character boundary and holds at most <paramref name="limit"/> code units.</summary>
    public static string Cut(string s, int limit)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Length <= limit)
        {
            return s;
        }

        var end = 0;
        while (end < s.Length)
        {
            var next = end + StringInfo.GetNextTextElementLength(s, end);
            if (next > limit)
            {
                break;
            }

            end = next;
        }

        return s[..end];
    }

    // ---- internals ---------------------------------------------------------------------------

    private bool IsWordAt(int index)
    {
        if (index >= _text.Length)
        {
            return false;
        }

        var c = _text[index];
        if (char.IsSurrogate(c))
        {
            return true;
        }

        return char.IsLetterOrDigit(c) || c == '_';
    }

    private void Apply(int start, int end, string insert, TextEditKind kind)
    {
        var removed = _text[start..end];
        var edit = new TextEdit(start, removed, insert, _caret, _anchor, kind);
        _text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(end));
        _bounds = null;

        // A joiner or a combining mark may glue the insertion to what follows it.
        _caret = _anchor = NextBoundaryOrSelf(start + insert.Length);
        Record(edit with { CaretAfter = _caret });
        Changed?.Invoke(start);
    }

    private int NextBoundaryOrSelf(int index)
    {
        var s = Snap(index);
        return s == index ? s : NextBoundary(s);
    }

    private void Record(TextEdit edit)
    {
        _redo.Clear();
        if (!_sealed && _undo.Count > 0 && _undo[^1].TryJoin(edit) is { } joined)
        {
            _undo[^1] = joined;
        }
        else
        {
            _undo.Add(edit);
            if (_undo.Count > HistoryLimit)
            {
                _undo.RemoveAt(0);
            }
        }

        _sealed = edit.Kind == TextEditKind.Other;
    }

    private bool Travel(List<TextEdit> from, List<TextEdit> to, bool back)
    {
        if (from.Count == 0)
        {
            return false;
        }

        var e = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(e);
        var (put, take) = back ? (e.Removed, e.Inserted) : (e.Inserted, e.Removed);
        if (e.Start + take.Length > _text.Length)
        {
            from.Clear();
            to.Clear();
            return false;
        }

        _text = string.Concat(_text.AsSpan(0, e.Start), put, _text.AsSpan(e.Start + take.Length));
        _bounds = null;
        if (back)
        {
            _caret = Snap(e.CaretBefore);
            _anchor = Snap(e.AnchorBefore);
        }
        else
        {
            _caret = _anchor = Snap(e.CaretAfter);
        }

        _sealed = true;
        Changed?.Invoke(e.Start);
        return true;
    }

    /// <summary>Every character boundary, 0 and the length included, found once per text.</summary>
    private int[] Bounds()
    {
        if (_bounds != null)
        {
            return _bounds;
        }

        var list = new List<int>(_text.Length + 1) { 0 };
        var i = 0;
        while (i < _text.Length)
        {
            i += StringInfo.GetNextTextElementLength(_text, i);
            list.Add(i);
        }

        return _bounds = [.. list];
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
}
