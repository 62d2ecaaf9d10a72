using System.Globalization;
using System.Net.Mail;
using System.Text.RegularExpressions;
using Campus.App.Model;

namespace Campus.App.Controller.Misc;

/// <summary>
/// The input rules of the forms. Every check is a pure function of its text (and of the current
/// culture for dates and numbers) and answers false rather than throw.
/// </summary>
public sealed partial class InputValidController : MainElement
{
    /// <summary>True when the text is a bare address: the parser's address must be the whole text.</summary>
    public bool IsValidEmail(string email)
    {
        try
        {
            return email != null
                && MailAddress.TryCreate(email, out var parsed)
                && string.Equals(parsed.Address, email, StringComparison.Ordinal);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A plus and exactly twelve digits, or any text that ends in twelve digits; spaces, dashes and
    /// brackets are ignored. The second pattern is deliberately anchored at the end only.
    /// </summary>
    public bool IsValidNumber(string number)
    {
        try
        {
            var text = number.Trim()
                .Replace(" ", "", StringComparison.Ordinal)
                .Replace("-", "", StringComparison.Ordinal)
                .Replace("(", "", StringComparison.Ordinal)
                .Replace(")", "", StringComparison.Ordinal);
            return PlusAndTwelveDigits().IsMatch(text) || EndsInTwelveDigits().IsMatch(text);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public bool IsValidFloat(string number)
    {
        try
        {
            return float.TryParse(
                number,
                NumberStyles.Float | NumberStyles.AllowThousands,
                CultureInfo.CurrentCulture,
                out _);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Parsed with the current culture, which the app fixes (see <see cref="AppCulture"/>) so month/day/year reads month first.</summary>
    public bool IsValidDate(string date)
    {
        try
        {
            return DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.None, out _);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The empty-field rule of the forms: missing, zero length, or white space only.</summary>
    public static bool IsEmpty(string? text) => string.IsNullOrWhiteSpace(text);

    private static string RemoveNonNumeric(string phone) => NonDigits().Replace(phone, "");

    [GeneratedRegex(@"^\+\d{12,12}$")]
    private static partial Regex PlusAndTwelveDigits();

    [GeneratedRegex(@"\d{12,12}$")]
    private static partial Regex EndsInTwelveDigits();

    [GeneratedRegex("[^0-9]+")]
    private static partial Regex NonDigits();
}
