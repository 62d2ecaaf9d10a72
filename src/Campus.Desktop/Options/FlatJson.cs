/*
 * Parses JSON in one recursive pass. ReadObject insists on an opening brace, then Value picks
 * Members, Items, String or Literal by the next character, and Members and Items call Value again
 * with a longer key. Only plain values reach Set, so an empty object or list leaves no key behind.
 * The methods share _at, the index of the next unread character, and move it past what they read.
 * Fault ends the parse at once, but values stored before it stay in the caller's dictionary.
 */
using System.Globalization;
using System.Text;

namespace Campus.Desktop.Options;

/// <summary>
/// Reads a small JSON settings file into flat keys ("Section:Key", list items as "Section:0"), with
/// comments and trailing commas allowed. The executable's own files are a few lines each and are read
/// before the first frame, where loading a general JSON library costs more than the reading.
/// Texts come back unescaped, numbers, true and false as written, null as null.
/// </summary>
internal ref struct FlatJson
{
    /// <summary>
    /// Bounds the recursion, so that deeply nested input ends in a FormatException instead of a
    /// stack overflow, which can't be caught.
    /// </summary>
    private const int MaxDepth = 64;
    private readonly ReadOnlySpan<char> _text;
    private readonly Dictionary<string, string?> _into;
    /// <summary>
    /// Changed in place by the reading methods, so they must all run on the same instance; a copy
    /// of the struct would advance on its own.
    /// </summary>
    private int _at;

    private FlatJson(ReadOnlySpan<char> text, Dictionary<string, string?> into)
    {
        _text = text;
        _into = into;
    }

    /// <summary>
    /// Adds the values of <paramref name="text"/>, which must be one JSON object, to <paramref name="into"/>
    /// (a later duplicate key replaces an earlier one). Throws <see cref="FormatException"/> naming the line.
    /// </summary>
    public static void ReadObject(ReadOnlySpan<char> text, Dictionary<string, string?> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var reader = new FlatJson(text, into);
        reader.SkipSpace();
        if (reader.Peek() != '{')
        {
            throw reader.Fault("the settings must be one JSON object");
        }

        // The outermost object has no key, so its members keep their bare names.
        reader.Value(null, 0);
        reader.SkipSpace();
        if (reader._at < text.Length)
        {
            throw reader.Fault("text after the end of the object");
        }
    }

    /// <summary>
    /// Reads one value of any kind and stores what it holds under key. The outermost object is
    /// depth 0, and each member or item is one deeper than its container.
    /// </summary>
    private void Value(string? key, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fault("nested too deeply");
        }

        SkipSpace();
        switch (Peek())
        {
            case '{':
                Members(key, depth);
                break;
            case '[':
                Items(key, depth);
                break;
            case '"':
                Set(key, String());
                break;
            default:
                Set(key, Literal());
                break;
        }
    }

    private void Members(string? key, int depth)
    {
        _at++;
        while (true)
        {
            SkipSpace();
            // Tested before each name, which covers both the empty object and a trailing comma:
            // after "1," in {"a":1,} the loop comes back here and finds the brace.
            if (Peek() == '}')
            {
                _at++;
                return;
            }

            if (Peek() != '"')
            {
                throw Fault("a name in double quotes expected");
            }

            var name = String();
            SkipSpace();
            Expect(':');
            // {"A":{"B":1}} is stored as "A:B" = "1". A member literally named "A:B" would share
            // that key, and the later of the two wins.
            Value(key == null ? name : $"{key}:{name}", depth + 1);
            if (!Separator('}'))
            {
                return;
            }
        }
    }

    private void Items(string? key, int depth)
    {
        _at++;
        for (var index = 0; ; index++)
        {
            SkipSpace();
            if (Peek() == ']')
            {
                _at++;
                return;
            }

            // With key "R", the list ["x","y"] gives "R:0" and "R:1". An object inside a list adds
            // its names after the index, as in "R:0:Name".
            Value(string.Create(CultureInfo.InvariantCulture, $"{key}:{index}"), depth + 1);
            if (!Separator(']'))
            {
                return;
            }
        }
    }

    /// <summary>After a member or item: true when another may follow, false once the closing bracket is passed.</summary>
    private bool Separator(char close)
    {
        SkipSpace();
        var c = Peek();
        if (c != ',' && c != close)
        {
            throw Fault($"',' or '{close}' expected");
        }

        _at++;
        return c == ',';
    }

    /// <summary>
    /// Must be called with _at on the opening quote, which it steps over without checking. It is
    /// used for names and values alike.
    /// </summary>
    private string String()
    {
        _at++;
        var text = new StringBuilder();
        while (true)
        {
            if (_at >= _text.Length)
            {
                throw Fault("a text without its closing quote");
            }

            var c = _text[_at++];
            if (c == '"')
            {
                return text.ToString();
            }

            if (c < ' ')
            {
                // Steps back onto the offending character so that Fault does not count it: a line
                // break inside a text is reported on the line where it occurs, not on the next.
                _at--;
                throw Fault("a line break or control character inside a text");
            }

            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            // A backslash at the very end yields '\0', which matches no escape and so becomes a
            // fault rather than a read past the end.
            var escape = _at < _text.Length ? _text[_at++] : '\0';
            switch (escape)
            {
                case '"' or '\\' or '/':
                    text.Append(escape);
                    break;
                case 'b':
                    text.Append('\b');
                    break;
                case 'f':
                    text.Append('\f');
                    break;
                case 'n':
                    text.Append('\n');
                    break;
                case 'r':
                    text.Append('\r');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                // Needs exactly four hex digits; otherwise the guard fails and the default case
                // reports it. A character outside the basic plane arrives as two such escapes,
                // whose halves are appended in turn and form the pair.
                case 'u' when _at + 4 <= _text.Length && ushort.TryParse(_text.Slice(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit):
                    text.Append((char)unit);
                    _at += 4;
                    break;
                default:
                    throw Fault("an unknown escape in a text");
            }
        }
    }

    /// <summary>A number, true, false or null, checked against JSON's grammar.</summary>
    private string? Literal()
    {
        var start = _at;
        // Gathers the whole word before judging it, so "12ab" is rejected and quoted in full
        // instead of being read as 12 with something left over.
        while (_at < _text.Length && (char.IsAsciiLetterOrDigit(_text[_at]) || _text[_at] is '-' or '+' or '.'))
        {
            _at++;
        }

        var word = _text[start.._at];
        // The comparison is case-sensitive, as in JSON: "True" is a fault.
        if (word is "true" or "false")
        {
            return word.ToString();
        }

        if (word is "null")
        {
            return null;
        }

        if (word.Length > 0 && IsNumber(word))
        {
            return word.ToString();
        }

        _at = start;
        throw Fault(word.Length == 0 ? "a value expected" : $"'{word}' is not a JSON value");
    }

    /// <summary>
    /// Expects at least one character, which Literal has checked. For "-0.5e+3" it passes the sign,
    /// "0", ".5" and "e+3", and succeeds because nothing is left.
    /// </summary>
    private static bool IsNumber(ReadOnlySpan<char> s)
    {
        var i = s[0] == '-' ? 1 : 0;
        var digits = Digits(s, ref i);
        // Refuses a leading zero: "01" has two digits, the first of them '0', while "0" and "0.5"
        // pass with one.
        if (digits == 0 || (digits > 1 && s[i - digits] == '0'))
        {
            return false;
        }

        if (i < s.Length && s[i] == '.')
        {
            i++;
            if (Digits(s, ref i) == 0)
            {
                return false;
            }
        }

        if (i < s.Length && s[i] is 'e' or 'E')
        {
            i++;
            if (i < s.Length && s[i] is '+' or '-')
            {
                i++;
            }

            if (Digits(s, ref i) == 0)
            {
                return false;
            }
        }

        return i == s.Length;
    }

    /// <summary>
    /// Moves i past a run of digits and returns its length, so 0 tells the caller that a required
    /// digit is missing.
    /// </summary>
    private static int Digits(ReadOnlySpan<char> s, ref int i)
    {
        var start = i;
        while (i < s.Length && char.IsAsciiDigit(s[i]))
        {
            i++;
        }

        return i - start;
    }

    private void Set(string? key, string? value)
    {
        if (key == null)
        {
            throw Fault("the settings must be one JSON object");
        }

        _into[key] = value;
    }

    private void Expect(char c)
    {
        if (Peek() != c)
        {
            throw Fault($"'{c}' expected");
        }

        _at++;
    }

    /// <summary>
    /// Gives '\0' at the end of the text instead of throwing, so callers can compare it with the
    /// character they expect and report a fault.
    /// </summary>
    private readonly char Peek() => _at < _text.Length ? _text[_at] : '\0';

    /// <summary>Skips white space, "// line" and "/* block */" comments.</summary>
    private void SkipSpace()
    {
        while (_at < _text.Length)
        {
            var c = _text[_at];
            if (c is ' ' or '\t' or '\r' or '\n')
            {
                _at++;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
            {
                // The search result counts from _at, hence the addition. A comment on the last
                // line may lack a line break and then runs to the end.
                var end = _text[_at..].IndexOf('\n');
                _at = end < 0 ? _text.Length : _at + end + 1;
            }
            else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
            {
                var end = _text[(_at + 2)..].IndexOf("*/", StringComparison.Ordinal);
                _at = end < 0 ? throw Fault("a comment without its closing */") : _at + 2 + end + 2;
            }
            else
            {
                return;
            }
        }
    }

    private readonly FormatException Fault(string what)
    {
        // Lines count from 1 by the '\n' characters before _at, so a "\r\n" ending counts once.
        var line = 1 + _text[..Math.Min(_at, _text.Length)].Count('\n');
        return new FormatException(string.Create(CultureInfo.InvariantCulture, $"not valid JSON (line {line}): {what}"));
    }
}
