/*
 * Turns the status and JSON body of a refused profile edit into a language key, and pairs each key
 * with an English sentence. The body is read first, for its error and field names; the status then
 * decides which of the two counts. SEditProfileController shows the key that comes with a failed
 * answer, and uses Failed when none does.
 */
using System.Text.Json;

namespace Campus.App.Controller.SProfile;

/// <summary>The sentence, as a language key, that says why a profile edit was not saved.</summary>
public static class ProfileSaveAnswer
{
    /// <summary>
    /// A new key needs an entry in English too, since SEditProfileController.ShowAnswer falls back
    /// to an empty text without one.
    /// </summary>
    public const string PhoneTaken = "settings_save_phone_taken";
    public const string EmailTaken = "settings_save_email_taken";
    public const string BadName = "settings_save_bad_name";
    public const string BadPhone = "settings_save_bad_phone";
    public const string BadEmail = "settings_save_bad_email";
    public const string BadAbout = "settings_save_bad_about";
    public const string BadSocial = "settings_save_bad_social";
    /// <summary>
    /// For never returns this key: even a status outside 400 to 499 gives Failed.
    /// </summary>
    public const string NoAnswer = "settings_save_no_answer";
    public const string Failed = "settings_save_failed";

    /// <summary>What each key says when the language table lacks it.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [PhoneTaken] = "This phone number belongs to another account.",
        [EmailTaken] = "This e-mail address belongs to another account.",
        [BadName] = "The server did not accept this name.",
        [BadPhone] = "The server did not accept this phone number.",
        [BadEmail] = "The server did not accept this e-mail address.",
        [BadAbout] = "The server did not accept the text about you.",
        [BadSocial] = "The server did not accept one of the social links.",
        [NoAnswer] = "The changes were not saved: the server did not answer. Save again once you are back online.",
        [Failed] = "The changes were not saved. Try again later.",
    };

    /// <summary>The key for an error reply: its status and its body, {"error":..., "field":...}.</summary>
    public static string For(long status, string? body)
    {
        string? error = null, field = null;
        try
        {
            // A null or empty body throws JsonException here, so both names stay null.
            using var doc = JsonDocument.Parse(body ?? "");
            // TryGetProperty throws InvalidOperationException on an array or a plain value, which
            // the catch below would not take.
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                error = Text(doc.RootElement, "error");
                field = Text(doc.RootElement, "field");
            }
        }
        catch (JsonException)
        {
            // Not the server's error body (a proxy's page): only the status tells.
        }

        if (status == 409)
        {
            // The field counts only when no error was named; a 409 without a readable body
            // therefore gives PhoneTaken.
            return error == "email_taken" || (error == null && field == "email") ? EmailTaken : PhoneTaken;
        }

        if (status is >= 400 and < 500)
        {
            return field switch
            {
                "full_name" => BadName,
                "phone" => BadPhone,
                "email" => BadEmail,
                "about_me" => BadAbout,
                "linkedin" or "facebook" or "twitter" or "instagram" => BadSocial,
                _ => Failed,
            };
        }

        return Failed;
    }

    /// <summary>
    /// A missing property and a non-string value, such as {"field": 5}, both give null.
    /// </summary>
    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
