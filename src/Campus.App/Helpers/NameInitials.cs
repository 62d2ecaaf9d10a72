using System.Globalization;

namespace Campus.App.Helpers;

/// <summary>The initials that stand for a person without a picture: "Olena Kovalenko" gives "OK".</summary>
public static class NameInitials
{
    /// <summary>
    /// The first letter of the first and of the last word that begin with a letter, in capitals; one
    /// such word gives one letter, none gives "". A letter with its accents counts as one.
    /// </summary>
    public static string Of(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "";
        }

        string? first = null;
        string? last = null;
        var words = 0;
        foreach (var word in name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!char.IsLetter(word, 0))
            {
                continue;
            }

            var letter = word[..StringInfo.GetNextTextElementLength(word)];
            first ??= letter;
            last = letter;
            words++;
        }

        if (first == null)
        {
            return "";
        }

        var initials = words == 1 ? first : first + last;
        return initials.ToUpperInvariant();
    }
}
