/*
 * Resolve turns an Accept-Language header into one of the codes in Codes, and Get and Format use
 * such a code to pick a text from the in-memory tables. Missing entries degrade instead of
 * failing: first to the English table, then to the key itself. A new language needs both its code
 * in Codes and a table in All; with only the code, its texts come out in English.
 */
using Microsoft.Net.Http.Headers;

namespace Campus.Server;

/// <summary>Languages the server speaks and the texts it writes itself (check-in messages, link types,
/// the network's name). Stored texts (genders, schools, lessons) are in the database per language.</summary>
public static class Texts
{
    public const string Fallback = "en";
    /// <summary>
    /// Kept in lower case, because Resolve lowers the primary subtag and then compares it exactly.
    /// </summary>
    public static readonly string[] Codes = ["en", "uk"];

    /// <summary>The first language of "Accept-Language" (by quality, then order) that the server has, by
    /// exact code or primary subtag ("uk-UA" → "uk"; "ua" is taken as "uk"); otherwise English.</summary>
    public static string Resolve(string? header)
    {
        if (string.IsNullOrWhiteSpace(header))
        {
            return Fallback;
        }

        var h = header.Trim();
        // A bare two-letter code skips the list parser, and "UK" comes back as the listed "uk". An
        // unlisted one such as "ua" falls through to the loop below.
        if (h.Length == 2)
        {
            foreach (var c in Codes)
            {
                if (string.Equals(c, h, StringComparison.OrdinalIgnoreCase))
                {
                    return c;
                }
            }
        }
        if (!StringWithQualityHeaderValue.TryParseList(h.Split(','), out var list))
        {
            return Fallback;
        }

        // A missing quality counts as 1 and the index settles ties: "de, en;q=0.5, uk;q=0.8" is
        // tried as de, uk, en and gives "uk".
        foreach (var item in list.Select((v, i) => (v, i)).OrderByDescending(x => x.v.Quality ?? 1).ThenBy(x => x.i))
        {
            // Quality 0 marks a language the client refuses, so it must not be matched even when
            // the server has it.
            if (item.v.Quality is 0)
            {
                continue;
            }

            var tag = item.v.Value.Value ?? "";
            var primary = tag.Split('-')[0].ToLowerInvariant();
            if (primary == "ua")
            {
                primary = "uk";
            }

            // A wildcard matches no code and is passed over: "*, uk;q=0.5" gives "uk", and "*"
            // alone ends at the English fallback.
            if (Codes.Contains(primary))
            {
                return primary;
            }
        }
        return Fallback;
    }

    /// <summary>
    /// Placeholders go by index, so a translation may reorder them, as the Ukrainian
    /// "checkin.future_day" does with {2} before {1}, but each index must mean the same in both
    /// tables.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> All = new()
    {
        ["en"] = new()
        {
            ["company"] = "Campus Schools Network",
            ["checkin.question"] = "Check in to “{0}” at {1}?",
            ["checkin.cancel_question"] = "You are checked in to “{0}”. Cancel your check-in?",
            ["checkin.too_early"] = "Check-in to “{0}” opens at {1}.",
            ["checkin.future_day"] = "“{0}” is on {2}. Check-in opens at {1} that day.",
            ["checkin.over"] = "“{0}” is over; check-in is closed.",
            ["checkin.not_enrolled"] = "You are not enrolled in “{0}”.",
            ["checkin.done"] = "You are checked in to “{0}”.",
            ["checkin.undone"] = "Your check-in to “{0}” is cancelled.",
            ["link.parent"] = "Parent",
            ["link.child"] = "Child",
            ["link.sibling"] = "Sibling",
            ["link.guardian"] = "Guardian",
            ["calendar.name"] = "Campus lessons",
            ["calendar.teacher"] = "Teacher: {0}",
            ["calendar.checked_in"] = "Checked in",
            ["calendar.not_checked_in"] = "Not checked in",
        },
        ["uk"] = new()
        {
            ["company"] = "Мережа шкіл Campus",
            ["checkin.question"] = "Відмітитися на занятті «{0}» о {1}?",
            ["checkin.cancel_question"] = "Ви відмічені на занятті «{0}». Скасувати відмітку?",
            ["checkin.too_early"] = "Відмітка на занятті «{0}» відкриється о {1}.",
            ["checkin.future_day"] = "Заняття «{0}» буде {2}. Відмітка відкриється того дня о {1}.",
            ["checkin.over"] = "Заняття «{0}» вже закінчилося; відмітка закрита.",
            ["checkin.not_enrolled"] = "Ви не записані на заняття «{0}».",
            ["checkin.done"] = "Ви відмічені на занятті «{0}».",
            ["checkin.undone"] = "Вашу відмітку на занятті «{0}» скасовано.",
            ["link.parent"] = "Батьки",
            ["link.child"] = "Дитина",
            ["link.sibling"] = "Брат або сестра",
            ["link.guardian"] = "Опікун",
            ["calendar.name"] = "Заняття Campus",
            ["calendar.teacher"] = "Викладач: {0}",
            ["calendar.checked_in"] = "Відмічено",
            ["calendar.not_checked_in"] = "Не відмічено",
        },
    };

    public static string Get(string lang, string key) =>
        All.TryGetValue(lang, out var d) && d.TryGetValue(key, out var v) ? v
        : All[Fallback].TryGetValue(key, out var e) ? e : key;

    /// <summary>
    /// The arguments are formatted invariantly whatever the language, so dates or times that should
    /// read locally must arrive as finished strings. Too few arguments throw FormatException:
    /// "checkin.future_day" needs three.
    /// </summary>
    public static string Format(string lang, string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(lang, key), args);
}
