using System.Globalization;
using System.Text;

namespace Campus.Ui.Elements;

/// <summary>What each <see cref="UiContentType"/> lets into a text input, as a function of the text and the selection being replaced.</summary>
internal static class ContentTypeFilter
{
    /// <summary>
    /// The part of <paramref name="typed"/> that <paramref name="type"/> takes when it replaces
    /// [<paramref name="start"/>, <paramref name="end"/>) of <paramref name="text"/>. The editor has
    /// cleaned it already: no control characters, surrogates only in whole pairs.
    /// </summary>
    public static string Accepted(UiContentType type, string text, int start, int end, string typed)
    {
        var accepted = new StringBuilder(typed.Length);
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                // Emoji and the other planes are for free text only.
                if (type is UiContentType.Standard or UiContentType.Password)
                {
                    accepted.Append(c).Append(typed[i + 1]);
                }

                i++;
                continue;
            }

            if (Accepts(type, c, start + accepted.Length, text, accepted, start, end))
            {
                accepted.Append(c);
            }
        }

        return accepted.ToString();
    }

    private static bool Accepts(UiContentType type, char c, int at, string text, StringBuilder accepted, int start, int end)
    {
        switch (type)
        {
            case UiContentType.Phone:
                return c is '+' or ' ' or '-' or '(' or ')' || (c >= '0' && c <= '9');
            case UiContentType.Integer:
                return (c >= '0' && c <= '9') || (c == '-' && at == 0 && !StartsWithMinus(text, end));
            case UiContentType.Decimal:
                if (c >= '0' && c <= '9')
                {
                    return true;
                }

                if (c == '-')
                {
                    return at == 0 && !StartsWithMinus(text, end);
                }

                return (c == '.' || c == ',') && !HasSeparator(text, accepted, start, end);
            case UiContentType.Email:
                return char.IsLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c, StringComparison.Ordinal);
            case UiContentType.Name:
                return char.IsLetter(c) || IsMark(c) || c is ' ' or '\'' or '’' or '-' or '.';
            case UiContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private static bool StartsWithMinus(string text, int end) => end < text.Length && text[end] == '-';

    private static bool HasSeparator(string text, StringBuilder accepted, int start, int end)
    {
        for (var i = 0; i < accepted.Length; i++)
        {
            if (accepted[i] is '.' or ',')
            {
                return true;
            }
        }

        return text.AsSpan(0, start).IndexOfAny('.', ',') >= 0 || text.AsSpan(end).IndexOfAny('.', ',') >= 0;
    }

    // A letter typed or pasted as a base and a combining accent keeps its accent.
    private static bool IsMark(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
}
