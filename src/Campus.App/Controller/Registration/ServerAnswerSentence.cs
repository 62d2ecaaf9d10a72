using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.Ui.Elements;

namespace Campus.App.Controller.Registration;

/// <summary>
/// The sentence that explains a refused sign-in or sign-up in the student's language, chosen by the
/// answer's status; the answer's own text ("HTTP/1.1 401 Unauthorized") stays under it.
/// </summary>
public static class ServerAnswerSentence
{
    public const string WrongCredentials = "answer_wrong_credentials";
    public const string Conflict = "answer_conflict";
    public const string TooMany = "answer_too_many";
    public const string ServerError = "answer_server_error";
    public const string NoAnswer = "answer_no_answer";

    // What each key says when the language table lacks it.
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [WrongCredentials] = "Wrong phone number or password.",
        [Conflict] = "An account with this phone number already exists.",
        [TooMany] = "Too many attempts. Try again in a minute.",
        [ServerError] = "Something went wrong on the server. Try again later.",
        [NoAnswer] = "The server did not answer. Check your connection and try again.",
    };

    /// <summary>The key for an error text of the form "HTTP/1.1 401 Unauthorized"; null when no sentence fits.</summary>
    public static string? For(string? error)
    {
        var parts = (error ?? "").Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !parts[0].StartsWith("HTTP/", StringComparison.Ordinal)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var status))
        {
            return null;
        }

        return status switch
        {
            401 => WrongCredentials,
            409 => Conflict,
            429 => TooMany,
            >= 500 and <= 599 => ServerError,
            _ => null,
        };
    }

    /// <summary>
    /// Shows the sentence of <paramref name="key"/> on <paramref name="line"/>, or hides the line
    /// for no key. The line's own localisation keeps it in the current language from then on.
    /// </summary>
    public static void Show(UiLabel? line, string? key)
    {
        if (line == null)
        {
            return;
        }

        if (key == null)
        {
            line.Node.SetActive(false);
            return;
        }

        var text = line.Node.GetComponent<LocalizationTextController>();
        if (text != null)
        {
            text.key = key;
            text.common_value = English.GetValueOrDefault(key, "");
        }

        line.Node.SetActive(true);
        text?.ChangeLocalizationValue();
    }
}
