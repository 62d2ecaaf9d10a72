using System.Globalization;
using Campus.Ui.Text;

namespace Campus.App.Helpers;

/// <summary>
/// What of a server's text a label lays out: no reader scrolls through more than
/// <see cref="MaxLength"/> characters of a card, and a hostile reply of megabytes would otherwise be
/// measured and drawn in full. The record keeps the whole text; only the label's copy is cut.
/// </summary>
public static class ScreenText
{
    public const int MaxLength = 10_000;

    /// <summary>The text itself when short enough, else its first graphemes up to <see cref="MaxLength"/> characters and "…".</summary>
    public static string Cap(string? text)
    {
        if (text is null)
        {
            return "";
        }

        if (text.Length <= MaxLength)
        {
            return text;
        }

        // Cut at a grapheme boundary, so no accent or half of a surrogate pair is left dangling.
        var cut = 0;
        while (cut < MaxLength)
        {
            var next = cut + StringInfo.GetNextTextElementLength(text, cut);
            if (next > MaxLength)
            {
                break;
            }

            cut = next;
        }

        if (cut == 0)
        {
            cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        }

        return string.Concat(text.AsSpan(0, cut), TextLayout.EllipsisText);
    }
}
