namespace Campus.App.Helpers;

/// <summary>
/// Fills a text such as "Room {0} → {1}" with values that may carry the same word already (the
/// server writes rooms as "Room 204"): the word is not said twice, so the line reads "Room 204 → 101".
/// </summary>
public static class LabelledText
{
    public static string Fill(string format, params string[] values)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(values);
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        var word = at > 0 ? format[..at].Trim() : "";
        var text = format;
        for (var i = 0; i < values.Length; i++)
        {
            var value = values[i].Trim();
            if (word.Length > 0 && value.Length > word.Length && value.StartsWith(word + " ", StringComparison.OrdinalIgnoreCase))
            {
                value = value[(word.Length + 1)..].TrimStart();
            }

            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", value, StringComparison.Ordinal);
        }

        return text;
    }
}
