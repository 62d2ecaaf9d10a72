/*
 * Reads markup in a single left-to-right pass that either consumes a tag or copies one character
 * to the output. Open tags are held as counters for bold and italic and as stacks for colours and
 * sizes, so kinds may overlap without nesting properly. Each accepted tag changes that state, then
 * recomputes the current format, whose index is stored with every character copied afterwards.
 * Equal formats share one entry in the result's list.
 */
using System.Globalization;
using System.Text;
using Campus.Ui.Geometry;

namespace Campus.Ui.Text;

/// <summary>
/// Splits marked-up text into plain characters and a format per character. Known tags: &lt;b&gt;,
/// &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt; and their closing forms. A tag that is unknown,
/// malformed or closes nothing open stays in the text literally, so a user's "a &lt; b" survives.
/// </summary>
public static class RichText
{
    private const int MaxTagLength = 32;

    /// <summary>
    /// Text and FormatOf have the same length, counted in UTF-16 units. Formats may hold entries
    /// that no character uses, as after "&lt;b&gt;&lt;/b&gt;".
    /// </summary>
    public sealed class Parsed
    {
        internal Parsed(string text, int[] formatOf, List<TextFormat> formats)
        {
            Text = text;
            FormatOf = formatOf;
            Formats = formats;
        }

        /// <summary>The characters to show, tags removed.</summary>
        public string Text { get; }

        /// <summary>For each character of <see cref="Text"/>, its index in <see cref="Formats"/>.</summary>
        public int[] FormatOf { get; }

        public List<TextFormat> Formats { get; }
    }

    /// <summary>Plain text: one format for every character.</summary>
    public static Parsed Plain(string text, UiFontStyle style, float size) =>
        new(text, new int[text.Length], [new TextFormat(style, size, null)]);

    public static Parsed Parse(string text, UiFontStyle style, float size)
    {
        var sb = new StringBuilder(text.Length);
        var fmt = new List<int>(text.Length);
        var formats = new List<TextFormat>();
        var index = new Dictionary<TextFormat, int>();
        int bold = 0, italic = 0;
        var colors = new Stack<UiColor>();
        var sizes = new Stack<float>();
        // Interned before any character is read, so entry 0 is the base format even for empty
        // text.
        var current = Intern(new TextFormat(style, size, null));

        int Intern(TextFormat f)
        {
            if (!index.TryGetValue(f, out var i))
            {
                i = formats.Count;
                formats.Add(f);
                index[f] = i;
            }

            return i;
        }

        void Recompute()
        {
            // Starts from the caller's style, so closing tags cannot remove a bold or italic that
            // the base already had.
            var s = style;
            if (bold > 0)
            {
                s |= UiFontStyle.Bold;
            }

            if (italic > 0)
            {
                s |= UiFontStyle.Italic;
            }

            current = Intern(new TextFormat(s, sizes.Count > 0 ? sizes.Peek() : size, colors.Count > 0 ? colors.Peek() : null));
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                // The window bounds the scan for each '<' and includes the '>', so a tag's content
                // is at most 31 characters.
                var close = text.IndexOf('>', i + 1, Math.Min(MaxTagLength, text.Length - i - 1));
                if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1)))
                {
                    Recompute();
                    i = close + 1;
                    continue;
                }
            }

            // Both appends go together to keep one format index per character. "a<b>b</b>c" gives
            // "abc" with indices 0, 1, 0.
            sb.Append(ch);
            fmt.Add(current);
            i++;
        }

        return new Parsed(sb.ToString(), [.. fmt], formats);

        bool TryApply(ReadOnlySpan<char> tag)
        {
            // In "a < b <b>" the first '<' finds the last '>'; refusing it keeps that '<' literal
            // and lets the real tag be tried on its own.
            if (tag.IndexOf('<') >= 0)
            {
                return false;
            }

            switch (tag)
            {
                case "b":
                    bold++;
                    return true;
                case "/b":
                    // Decrements only when something is open; otherwise returns false and the tag
                    // stays as text.
                    return bold > 0 && --bold >= 0;
                case "i":
                    italic++;
                    return true;
                case "/i":
                    return italic > 0 && --italic >= 0;
                case "/color":
                    return colors.TryPop(out _);
                case "/size":
                    return sizes.TryPop(out _);
            }

            if (tag.StartsWith("color="))
            {
                var value = tag[6..].Trim().Trim('"').Trim('\'');
                // The length check admits only 7 or 9 characters, whatever other forms the colour
                // parser accepts.
                if (UiColor.TryParse(value.ToString(), out var c) && (value.Length == 7 || value.Length == 9))
                {
                    colors.Push(c);
                    return true;
                }

                return false;
            }

            if (tag.StartsWith("size="))
            {
                var value = tag[5..].Trim().Trim('"').Trim('\'');
                // The range test also rejects NaN and infinity.
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0 && n < 1000)
                {
                    sizes.Push(n);
                    return true;
                }
            }

            return false;
        }
    }
}
