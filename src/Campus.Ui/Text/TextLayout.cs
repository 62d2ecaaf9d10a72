using Campus.Ui.Geometry;

namespace Campus.Ui.Text;

/// <summary>
/// Text laid out in a box: lines broken at spaces (a word wider than the box is broken between
/// graphemes), explicit "\n" breaks, alignment on both axes, an ellipsis "…" when the lines do not fit
/// the box's height or an unwrapped line its width. Built once per <see cref="TextLayoutKey"/>.
/// </summary>
public sealed class TextLayout
{
    public const string EllipsisText = "…";

    /// <summary>How much of a line's glyph box may stick out of an ellipsis label's box, as a share of the font size.</summary>
    public const float OverhangShare = 0.05f;

    private TextLayout(TextLayoutKey key, List<TextRun> runs, float width, float height, int lines, bool truncated)
    {
        Key = key;
        Runs = runs;
        Width = width;
        Height = height;
        LineCount = lines;
        Truncated = truncated;
    }

    public TextLayoutKey Key { get; }

    /// <summary>Runs in reading order, positioned relative to the box's top-left.</summary>
    public IReadOnlyList<TextRun> Runs { get; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; }

    /// <summary>Height of all the lines shown.</summary>
    public float Height { get; }

    public int LineCount { get; }

    /// <summary>Whether lines or characters were cut (and an ellipsis added).</summary>
    public bool Truncated { get; }

    /// <summary>All the runs' text, lines joined by "\n": what a reader of the label sees.</summary>
    public string VisibleText
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            var line = 0;
            foreach (var r in Runs)
            {
                // Empty lines have no runs, so the line number can jump by more than one between
                // runs, and each line passed adds its own break. Empty lines after the last run
                // add nothing.
                for (; line < r.Line; line++)
                {
                    sb.Append('\n');
                }

                sb.Append(r.Text);
            }

            return sb.ToString();
        }
    }

    /// <summary>
    /// A half-open range of the parsed text, End excluded. As a struct in a list it is handed out
    /// as a copy, so a changed line must be stored back at its index.
    /// </summary>
    private struct Line
    {
        public int Start;
        public int End;
        public bool Ellipsis;
        public float Width;
        public float MaxSize;
    }

    public static TextLayout Build(TextLayoutKey key, ITextMeasurer measurer)
    {
        var text = key.Text ?? "";
        var parsed = key.Rich ? RichText.Parse(text, key.Style, key.FontSize) : RichText.Plain(text, key.Style, key.FontSize);
        return new Builder(key, measurer, parsed).Run();
    }

    private sealed class Builder(TextLayoutKey key, ITextMeasurer m, RichText.Parsed p)
    {
        private readonly string _s = p.Text;
        private readonly int[] _fmt = p.FormatOf;
        private readonly List<TextFormat> _formats = p.Formats;
        private readonly List<Line> _lines = [];

        private bool Bounded => key.Width > 0 && float.IsFinite(key.Width);

        public TextLayout Run()
        {
            var ps = 0;
            while (ps <= _s.Length)
            {
                var pe = _s.IndexOf('\n', ps);
                if (pe < 0)
                {
                    pe = _s.Length;
                }

                var pe2 = pe > ps && _s[pe - 1] == '\r' ? pe - 1 : pe;
                Paragraph(ps, pe2);
                ps = pe + 1;
            }

            var truncated = false;
            if (key.Ellipsis && float.IsFinite(key.Height) && key.Height > 0)
            {
                // A line fits when its glyphs do: the leading above the first kept line and below the
                // last one may fall outside a centred or bottom-aligned box, the glyphs may not (less
                // OverhangShare of their size: the glyph box reaches the font's ascent, well above the
                // capitals and figures). The first line gets no pass, so a box too low for even one
                // line shows nothing rather than spilling over its neighbours.
                var keep = 0;
                var above = 0f;
                var slack = key.VerticalAlign == UiVerticalAlign.Top ? 0f : 1f;
                for (; keep < _lines.Count; keep++)
                {
                    var lh = LineHeight(_lines[keep]);
                    var firstInset = (LineHeight(_lines[0]) - _lines[0].MaxSize) / 2;
                    var glyphBottom = above + ((lh + _lines[keep].MaxSize) / 2);
                    if (glyphBottom - (slack * firstInset) > key.Height + 0.5f + (OverhangShare * _lines[keep].MaxSize))
                    {
                        break;
                    }

                    above += lh;
                }

                if (keep < _lines.Count)
                {
                    _lines.RemoveRange(keep, _lines.Count - keep);
                    truncated = true;
                    if (keep > 0)
                    {
                        var last = _lines[keep - 1];
                        last.Ellipsis = true;
                        _lines[keep - 1] = last;
                    }
                }
            }

            for (var i = 0; i < _lines.Count; i++)
            {
                var l = _lines[i];
                var needs = l.Ellipsis || (key.Ellipsis && Bounded && l.Width > key.Width + 0.01f);
                if (needs)
                {
                    FitEllipsis(ref l);
                    truncated = true;
                }

                _lines[i] = l;
            }

            return Emit(truncated);
        }

        private void Paragraph(int ps, int pe)
        {
            if (!key.Wrap || !Bounded)
            {
                AddLine(ps, pe);
                return;
            }

            // Every character is measured a bounded number of times (while its word is tried on the
            // line it follows, on a fresh line, and when a word wider than the box is cut), so the
            // cost grows with the text's length, whatever the length of its words.
            var limit = key.Width + 0.01f;
            var lineStart = ps;
            var lineEnd = ps;
            var lineWidth = 0f;
            var i = ps;
            var added = false;
            while (true)
            {
                var ws = i;
                while (ws < pe && _s[ws] == ' ')
                {
                    ws++;
                }

                if (ws >= pe)
                {
                    break;
                }

                var we = ws;
                while (we < pe && _s[we] != ' ')
                {
                    we++;
                }

                var piece = ws;
                while (true)
                {
                    var fit = Fit(lineEnd, we, limit - lineWidth, out var width);
                    if (fit == we)
                    {
                        lineWidth += width;
                        lineEnd = we;
                        break;
                    }

                    if (lineEnd > lineStart)
                    {
                        AddLine(lineStart, lineEnd);
                        added = true;
                        lineStart = lineEnd = piece;
                        lineWidth = 0;
                        continue;
                    }

                    // The rest of a word that alone is wider than the box: cut it between graphemes,
                    // at least one to a line so a glyph wider than the box still advances.
                    if (fit == lineStart)
                    {
                        fit = NextGrapheme(lineStart, we);
                    }

                    AddLine(lineStart, fit);
                    added = true;
                    lineStart = lineEnd = piece = fit;
                    lineWidth = 0;
                }

                i = we;
            }

            if (lineEnd > lineStart || !added)
            {
                AddLine(lineStart, lineEnd);
            }
        }

        /// <summary>Words this short are measured in one call: a word that fits costs one measure.</summary>
        private const int WholeWordLength = 64;

        /// <summary>
        /// The furthest grapheme boundary <c>e</c> in [a, b] with [a, e) no wider than <paramref name="room"/>,
        /// and that width. Measuring stops at the first grapheme past the room, so a long word costs
        /// about one line's worth of measuring however long it is.
        /// </summary>
        private int Fit(int a, int b, float room, out float width)
        {
            if (b - a <= WholeWordLength)
            {
                width = Measure(a, b);
                if (width <= room)
                {
                    return b;
                }
            }

            width = 0;
            var k = a;
            while (k < b)
            {
                var next = NextGrapheme(k, b);
                var w = Measure(k, next);
                if (width + w > room)
                {
                    break;
                }

                width += w;
                k = next;
            }

            return k;
        }

        private int NextGrapheme(int i, int end)
        {
            // Most text is plain ASCII, where a character followed by another is a grapheme of its own.
            if (i + 1 < end && _s[i] < 0x7F && _s[i] != '\r' && _s[i + 1] < 0x7F)
            {
                return i + 1;
            }

            return Math.Min(end, i + Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(_s.AsSpan(i, end - i))));
        }

        private void AddLine(int start, int end)
        {
            var max = 0f;
            for (var i = start; i < end; i++)
            {
                max = MathF.Max(max, _formats[_fmt[i]].Size);
            }

            if (max <= 0)
            {
                max = start < _fmt.Length ? _formats[_fmt[start]].Size : start > 0 ? _formats[_fmt[start - 1]].Size : key.FontSize;
            }

            _lines.Add(new Line { Start = start, End = end, Width = Measure(start, end), MaxSize = max });
        }

        private float LineHeight(Line l) => m.LineHeight(l.MaxSize) * (key.LineSpacing > 0 ? key.LineSpacing : 1f);

        private TextFormat FormatAt(int i) =>
            _fmt.Length == 0 ? new TextFormat(key.Style, key.FontSize, null) : _formats[_fmt[Math.Clamp(i, 0, _fmt.Length - 1)]];

        private void FitEllipsis(ref Line l)
        {
            l.Ellipsis = true;
            var f = FormatAt(l.End - 1);
            var ew = m.MeasureWidth(EllipsisText, f.Size, f.Style);
            if (Bounded)
            {
                // Forward from the line's start: an unwrapped line may hold the whole text, and only
                // about a box's width of it is kept.
                var end = Fit(l.Start, l.End, key.Width + 0.01f - ew, out var w);
                while (end > l.Start && _s[end - 1] == ' ')
                {
                    w -= Measure(end - 1, end);
                    end--;
                }

                l.End = end;
                l.Width = MathF.Max(0, w);
            }

            l.Width += ew;
        }

        private float Measure(int a, int b)
        {
            var w = 0f;
            var i = a;
            while (i < b)
            {
                var f = _fmt[i];
                var j = i + 1;
                while (j < b && _fmt[j] == f)
                {
                    j++;
                }

                var tf = _formats[f];
                w += m.MeasureWidth(_s.AsSpan(i, j - i), tf.Size, tf.Style);
                i = j;
            }

            return w;
        }

        private TextLayout Emit(bool truncated)
        {
            var runs = new List<TextRun>();
            var contentWidth = 0f;
            var total = 0f;
            foreach (var l in _lines)
            {
                contentWidth = MathF.Max(contentWidth, l.Width);
                total += LineHeight(l);
            }

            var boxWidth = Bounded ? key.Width : contentWidth;
            var hf = key.Align switch { UiTextAlign.Center => 0.5f, UiTextAlign.Right => 1f, _ => 0f };
            var vf = key.VerticalAlign switch { UiVerticalAlign.Middle => 0.5f, UiVerticalAlign.Bottom => 1f, _ => 0f };
            var y = float.IsFinite(key.Height) && key.Height > 0 ? (key.Height - total) * vf : 0f;
            var ascent = m is StbTextMeasurer stb ? stb.AscentFraction(key.Style) : 0.8f;
            for (var li = 0; li < _lines.Count; li++)
            {
                var l = _lines[li];
                var x = (boxWidth - l.Width) * hf;
                var glyphTop = y + ((LineHeight(l) - l.MaxSize) / 2);
                var i = l.Start;
                while (i < l.End)
                {
                    var f = _fmt[i];
                    var j = i + 1;
                    while (j < l.End && _fmt[j] == f)
                    {
                        j++;
                    }

                    var tf = _formats[f];
                    var w = m.MeasureWidth(_s.AsSpan(i, j - i), tf.Size, tf.Style);
                    runs.Add(new TextRun(_s[i..j], x, glyphTop + ((l.MaxSize - tf.Size) * ascent), w, tf.Size, tf.Style, tf.Color, li));
                    x += w;
                    i = j;
                }

                if (l.Ellipsis)
                {
                    var tf = FormatAt(l.End - 1);
                    var w = m.MeasureWidth(EllipsisText, tf.Size, tf.Style);
                    runs.Add(new TextRun(EllipsisText, x, glyphTop + ((l.MaxSize - tf.Size) * ascent), w, tf.Size, tf.Style, tf.Color, li));
                }

                y += LineHeight(l);
            }

            return new TextLayout(key, runs, contentWidth, total, _lines.Count, truncated);
        }
    }
}
