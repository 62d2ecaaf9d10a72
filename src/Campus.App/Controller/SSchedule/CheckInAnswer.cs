using System.Text.Json;
using Campus.App.Controller.Registration;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// What a screen reader is told after a check-in, as a language key: the card's own "Checked in" once
/// the server recorded it, or why nothing was recorded. The dialog is gone by then and the card may have
/// been rebuilt, so without this a reader only names the button again.
/// </summary>
public static class CheckInAnswer
{
    public const string Done = "check_in_done";
    public const string Undone = "lesson_not_checked_in";
    public const string Closed = "lesson_check_in_closed";
    public const string NotEnrolled = "check_in_not_enrolled";
    public const string Failed = "check_in_failed";
    public const string Offline = "check_in_offline";

    /// <summary>What each key says when the language table lacks it.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [Done] = "Checked in",
        [Undone] = "Not checked in",
        [Closed] = "Check-in closed",
        [NotEnrolled] = "You are not enrolled in this lesson.",
        [Failed] = "The check-in was not recorded. Try again later.",
        [Offline] = "Check-in needs the server, which can't be reached now.",
        [ServerAnswerSentence.TooMany] = "Too many attempts. Try again in a minute.",
        [ServerAnswerSentence.ServerError] = "Something went wrong on the server. Try again later.",
    };

    /// <summary>The key for a failed fetch or post; null for a refused token, which signs the student out instead.</summary>
    public static string? For(WebRequest request)
    {
        if (!request.IsHttpError)
        {
            return Offline;
        }

        return request.ResponseCode switch
        {
            401 => null,
            409 => Closed,
            403 when ErrorOf(request.Text) == "not_enrolled" => NotEnrolled,
            429 => ServerAnswerSentence.TooMany,
            >= 500 and <= 599 => ServerAnswerSentence.ServerError,
            _ => Failed,
        };
    }

    private static string? ErrorOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                ? e.GetString()
                : null;
        }
        catch (JsonException)
        {
            // A proxy's page, not the server's error body: the status alone tells.
            return null;
        }
    }
}
