namespace Campus.Ui.Text;

/// <summary>
/// Where the characters of an edited text stand: a prefix table of x positions that an edit
/// invalidates only from the edited index on (typing at the end of a long text costs what it costs
/// in a short one), and for a multi-line text its lines, broken at line breaks and wrapped at spaces
/// (inside a word only when the word alone is wider than the box).
/// </summary>
internal sealed class EditTextLayout
{
    private readonly TextEditor _editor;
    private readonly List<(int Start, int End)> _lines = [];
    private float[] _prefix = new float[16];
    private int _prefixValid;
    private float _wrapWidth = float.NaN;
    private bool _linesValid;
    private ITextMeasurer? _measurer;

    public EditTextLayout(TextEditor editor)
    {
        _editor = editor;
    }

    public ITextMeasurer? Measurer
    {
        get => _measurer;
        set
        {
            if (value != _measurer)
            {
                _measurer = value;
                Invalidate(0);
            }
        }
    }

    public float FontSize { get; private set; } = 36;

    public UiFontStyle Style { get; private set; }

    /// <summary>Every character drawn as one mask character (a password).</summary>
    public bool Masked => MaskChar != null;

    public char? MaskChar { get; private set; }

    public IReadOnlyList<(int Start, int End)> Lines => _lines;

    public void SetLook(float fontSize, UiFontStyle style, char? mask)
    {
        if (fontSize != FontSize || style != Style || mask != MaskChar)
        {
            FontSize = fontSize;
            Style = style;
            MaskChar = mask;
            Invalidate(0);
        }
    }

    public void Invalidate(int fromIndex)
    {
        var from = fromIndex <= 0 ? 0 : _editor.PreviousBoundary(_editor.Snap(fromIndex));
        _prefixValid = Math.Min(_prefixValid, from + 1);
        _linesValid = false;
    }

    /// <summary>X of the boundary before character <paramref name="index"/>, from the text's start (one line), in reference units.</summary>
    public float X(int index)
    {
        index = Math.Clamp(index, 0, _editor.Length);
        Ensure(index);
        return _prefix[index];
    }

    /// <summary>The boundary nearest to <paramref name="x"/> (measured like <see cref="X"/>) within [start, end].</summary>
    public int IndexAtX(int start, int end, float x)
    {
        end = Math.Min(end, _editor.Length);
        Ensure(end);
        if (x <= _prefix[start])
        {
            return start;
        }

        if (x >= _prefix[end])
        {
            return end;
        }

        int lo = start, hi = end;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_prefix[mid + 1] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        // lo: the code unit under the point; the nearer edge of its character wins.
        var before = _editor.Snap(lo);
        var after = Math.Min(_editor.NextBoundary(before), end);
        return x - _prefix[before] <= _prefix[after] - x ? before : after;
    }

    /// <summary>The lines of the text wrapped to <paramref name="width"/>; one line holding everything when not multi-line.</summary>
    public IReadOnlyList<(int Start, int End)> Wrap(float width)
    {
        if (_linesValid && (width == _wrapWidth || (float.IsNaN(width) && float.IsNaN(_wrapWidth))))
        {
            return _lines;
        }

        _wrapWidth = width;
        _linesValid = true;
        _lines.Clear();
        var text = _editor.Text;
        var n = text.Length;
        if (!_editor.Multiline)
        {
            _lines.Add((0, n));
            return _lines;
        }

        Ensure(n);
        var start = 0;
        while (true)
        {
            var i = start;
            var lastSpace = -1;
            var end = -1;
            while (i < n && text[i] != '\n')
            {
                var next = _editor.NextBoundary(i);
                if (width > 0 && _prefix[next] - _prefix[start] > width && i > start)
                {
                    end = lastSpace > start ? lastSpace : i;
                    break;
                }

                if (text[i] == ' ')
                {
                    lastSpace = next;
                }

                i = next;
            }

            if (end >= 0)
            {
                _lines.Add((start, end));
                start = end;
                continue;
            }

            _lines.Add((start, i));
            if (i >= n)
            {
                return _lines;
            }

            start = i + 1;
        }
    }

    /// <summary>The line of the last <see cref="Wrap"/> that holds boundary <paramref name="index"/> (a wrapped line's end belongs to the next line).</summary>
    public int LineOf(int index)
    {
        int lo = 0, hi = _lines.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_lines[mid].Start <= index)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>X of boundary <paramref name="index"/> from the start of its line, the text wrapped to <paramref name="width"/>.</summary>
    public float XInLine(int index, float width)
    {
        var lines = Wrap(width);
        return X(index) - X(lines[LineOf(index)].Start);
    }

    /// <summary>Where Home puts the caret: the start of the line holding <paramref name="index"/>.</summary>
    public int LineStart(int index, float width) => Wrap(width)[LineOf(index)].Start;

    /// <summary>Where End puts the caret: before the line break, or before the space a wrapped line ends with.</summary>
    public int LineEnd(int index, float width)
    {
        var lines = Wrap(width);
        var i = LineOf(index);
        var (start, end) = lines[i];
        var wrapped = i + 1 < lines.Count && lines[i + 1].Start == end;
        return wrapped && end > start ? _editor.PreviousBoundary(end) : end;
    }

    /// <summary>
    /// Where the caret lands <paramref name="delta"/> lines below <paramref name="index"/> (above when
    /// negative), at <paramref name="goalX"/> from its line's start; past the first or last line, the
    /// text's start or end.
    /// </summary>
    public int LinesAway(int index, int delta, float goalX, float width)
    {
        var lines = Wrap(width);
        var target = LineOf(index) + delta;
        if (target < 0)
        {
            return 0;
        }

        if (target >= lines.Count)
        {
            return _editor.Length;
        }

        var start = lines[target].Start;
        return IndexAtX(start, LineEnd(start, width), X(start) + goalX);
    }

    /// <summary>The sideways scroll nearest to <paramref name="scroll"/> that shows the caret at <paramref name="caret"/> in a one-line box <paramref name="boxWidth"/> wide.</summary>
    public float ScrollToShow(int caret, float scroll, float boxWidth, float caretWidth)
    {
        var cx = X(caret);
        if (cx - scroll > boxWidth - caretWidth)
        {
            scroll = cx - boxWidth + caretWidth;
        }

        if (cx - scroll < 0)
        {
            scroll = cx;
        }

        return Math.Clamp(scroll, 0, Math.Max(0, X(_editor.Length) + caretWidth - boxWidth));
    }

    /// <summary>The scroll down nearest to <paramref name="scrollY"/> that shows the caret's line in a multi-line box <paramref name="boxHeight"/> high.</summary>
    public float ScrollDownToShow(int caret, float scrollY, float width, float lineHeight, float boxHeight)
    {
        Wrap(width);
        var top = LineOf(caret) * lineHeight;
        if (top + lineHeight - scrollY > boxHeight)
        {
            scrollY = top + lineHeight - boxHeight;
        }

        if (top - scrollY < 0)
        {
            scrollY = top;
        }

        return Math.Clamp(scrollY, 0, MostScrollDown(width, lineHeight, boxHeight));
    }

    /// <summary>How far a multi-line box <paramref name="boxHeight"/> high scrolls down before its last line's bottom shows.</summary>
    public float MostScrollDown(float width, float lineHeight, float boxHeight) => MathF.Max(0, (Wrap(width).Count * lineHeight) - boxHeight);

    /// <summary>What is drawn for the characters in [start, end): the text itself, or one mask per character.</summary>
    public string Shown(int start, int end)
    {
        if (MaskChar is not { } mask)
        {
            return _editor.Text[start..end];
        }

        var count = 0;
        for (var i = start; i < end; i = _editor.NextBoundary(i))
        {
            count++;
        }

        return new string(mask, count);
    }

    private void Ensure(int index)
    {
        var text = _editor.Text;
        if (_prefix.Length < text.Length + 1)
        {
            var grown = new float[Math.Max(text.Length + 1, _prefix.Length * 2)];
            Array.Copy(_prefix, grown, Math.Min(_prefixValid, _prefix.Length));
            _prefix = grown;
        }

        if (_prefixValid < 1)
        {
            _prefix[0] = 0;
            _prefixValid = 1;
        }

        if (_prefixValid > index)
        {
            return;
        }

        var measurer = Measurer;
        var mask = measurer == null || MaskChar is not { } m ? 0 : measurer.MeasureWidth([m], FontSize, Style);
        var i = _prefixValid - 1;
        while (i < index)
        {
            var next = Math.Min(_editor.NextBoundary(i), text.Length);
            if (next <= i)
            {
                break;
            }

            float w;
            if (measurer == null)
            {
                w = FontSize * 0.5f;
            }
            else if (Masked)
            {
                w = mask;
            }
            else if (text[i] == '\n')
            {
                w = 0;
            }
            else
            {
                w = measurer.MeasureWidth(text.AsSpan(i, next - i), FontSize, Style);
            }

            _prefix[i + 1] = _prefix[i] + w;
            for (var k = i + 2; k <= next; k++)
            {
                _prefix[k] = _prefix[i + 1];
            }

            i = next;
        }

        _prefixValid = Math.Max(_prefixValid, i + 1);
    }
}
