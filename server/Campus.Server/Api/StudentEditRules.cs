using System.Text.Json;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>What a student may change of their own record, by the client's own rules plus lengths: a name that is
/// not blank, a phone of twelve to fifteen digits, an e-mail address as sign-up takes it. Texts that would break the
/// client's adaptation of the record's nested arrays are refused.</summary>
public static class StudentEditRules
{
    public const int MaxNamePart = 64, MaxAboutMe = 500, MaxLink = 256;

    private static readonly string[] Links = ["linkedin", "facebook", "twitter", "instagram"];
    private static readonly HashSet<string> Known = ["full_name", "phone", "email", "about_me", .. Links];

    /// <summary>The edit, or null with the 400 that refuses it.</summary>
    public static StudentEdit? Read(JsonElement o, out IResult? refused)
    {
        refused = null;
        static IResult Bad(string field, string message) => ApiErrors.Error(400, "validation_failed", message, field);
        foreach (var p in o.EnumerateObject())
        {
            if (!Known.Contains(p.Name))
            {
                refused = ApiErrors.Error(400, "unknown_field", "Only full_name, phone, email, about_me and the four social links can be changed.", p.Name);
                return null;
            }
        }

        string? Given(string name, int max) => o.TryGetProperty(name, out _) ? Body.Text(o, name, max) : null;

        string? first = null, surname = null;
        if (Given("full_name", (MaxNamePart * 2) + 1) is { } full)
        {
            full = full.Trim();
            var cut = full.IndexOfAny([' ', '\t', '\u00a0']);
            first = cut < 0 ? full : full[..cut];
            surname = cut < 0 ? "" : full[(cut + 1)..].Trim();
            if (first.Length == 0 || AuthApi.HasForbidden(full)) { refused = Bad("full_name", "The name is empty or has characters that are not allowed."); return null; }
            if (first.Length > MaxNamePart || surname.Length > MaxNamePart) { refused = Bad("full_name", $"The first name and the surname may have {MaxNamePart} characters each."); return null; }
        }

        string? digits = null;
        if (Given("phone", 32) is { } phone)
        {
            var trimmed = phone.Trim();
            digits = Phone.Digits(trimmed);
            if (trimmed.Any(ch => !(char.IsAsciiDigit(ch) || ch is ' ' or '-' or '(' or ')' or '+')) || trimmed.LastIndexOf('+') > 0 || digits.Length is < 12 or > 15)
            { refused = Bad("phone", "The phone number must have 12 to 15 digits."); return null; }
        }

        var email = Given("email", 254);
        if (email != null && !AuthApi.IsEmail(email)) { refused = Bad("email", "The e-mail address is not valid."); return null; }

        var about = Given("about_me", MaxAboutMe);
        if (about != null && !SafeText(about, lineBreaks: true)) { refused = Bad("about_me", "About me has characters that are not allowed."); return null; }

        var links = new string?[Links.Length];
        for (var i = 0; i < Links.Length; i++)
        {
            links[i] = Given(Links[i], MaxLink);
            if (links[i] is { } l && (!SafeText(l, lineBreaks: false) || l.Any(char.IsWhiteSpace)))
            { refused = Bad(Links[i], "A link is one address without spaces."); return null; }
        }

        return new StudentEdit(first, surname, digits, email, about, links[0], links[1], links[2], links[3]);
    }

    // The client finds the record's arrays by "[{" and "}]", so neither may appear in a text of the record.
    private static bool SafeText(string s, bool lineBreaks) =>
        !s.Contains("[{", StringComparison.Ordinal) && !s.Contains("}]", StringComparison.Ordinal)
        && s.All(ch => !char.IsControl(ch) || (lineBreaks && ch is '\n' or '\r' or '\t'));
}
