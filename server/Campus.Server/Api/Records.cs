using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Campus.Server.Api;

// Wire records the client reads. Property order is the key order the client expects;
// names are turned into the keys by the snake_case policy of ApiJson (tests compare them with the tables).

/// <summary>One element of "/dc/lang".</summary>
public sealed record LanguageData(int Id, string UniqueName, int LangId, string LangUniqueName, string Name, string Flag);

/// <summary>One element of "/dc/gender".</summary>
public sealed record GenderResData(int Id, string UniqueName, int LangId, string LangUniqueName, string Name);

/// <summary>The reply of "/jwts".</summary>
public sealed record SignInResData(string Jti, string AccessToken, string RefreshToken, int UserId);

/// <summary>The reply of "/users".</summary>
public sealed record SignUpResData(
    int Id, int ControlPointId, int GenderId, int LangId, int UsersTypeId, int FamilyStatusId,
    string FirstName, string Surname, string Patronymic, string FullName, string LowerFullName,
    string Birthday, string DateRegister, int Active, int[] AllowControlPoint, int[] LinkedUsers,
    string SrcJpg, string InsTimestamp, string UpdTimestamp);

/// <summary>The profile as sent (payment_card and linked_users as arrays of objects).</summary>
public sealed record StudentResData(
    int Id, int LangId, string LangUniqueName, string CompanyName, string ControlPointName,
    string FirstName, string Surname, string Patronymic, string FullName, string Birthday, int Active,
    int[] AllowControlPoint, string SrcJpg, string Email, string AboutMe, string QrCode, string Phone,
    string Linkedin, string Facebook, string Twitter, string Instagram, PaymentCardData[] PaymentCard,
    string CountryRegionCity, string CountryCity, SBalanceData Balance, SLinkedUserData[] LinkedUsers);

public sealed record PaymentCardData(string Bin, string Last4, string Name);

public sealed record SBalanceData(float Value, int MaxValue);

public sealed record SLinkedUserData(int LinkedUsersId, string LinkedUsersShortName, string LinkedUsersFullName, string LinkTypeName, string SrcJpg);

/// <summary>One lesson (today's list and a week's events).</summary>
public sealed record SScheduleTodResData(
    int Id, int ControlPointId, string ControlPointName, string ControlPointAddress, string Room,
    int TeacherId, string TeacherName, string SrcJpg, int BookingUsersId, string DateEvent,
    string TimeBeg, string TimeEnd, string Color, string Name, SStudentsData[] Students, bool HasCheckin,
    string Description, int MinAge, int MaxAge, int Bonus, string BonusName, string[] Links);

public sealed record SStudentsData(int Id, string SrcJpg, string FullName, string ShortName);

public sealed record SScheduleResData(int Count, SScheduleWeekData Week, SScheduleWeekData NextWeek, SScheduleWeekData PrevWeek, SScheduleTodResData[] Events);

public sealed record SScheduleWeekData(string DateBeg, string DateEnd);

/// <summary>The reply of the check-in fetch.</summary>
public sealed record SScheduleCheckInGetData(string Type, string Dialog, string Message, string ServiceName);

/// <summary>Reply of a successful check-in post (not read by the client; only its status counts).</summary>
public sealed record CheckInPostResData(int ScheduleId, bool HasCheckin, string Message);

/// <summary>Every 4xx/5xx body: a stable code, a human text and, for validation, the field.</summary>
public sealed record ErrorData(string Error, string Message, string? Field = null);

public sealed record HealthData(string Status, string Database);

public sealed record PingData(bool Pong);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower, WriteIndented = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(LanguageData[]))]
[JsonSerializable(typeof(GenderResData[]))]
[JsonSerializable(typeof(SignInResData))]
[JsonSerializable(typeof(SignUpResData))]
[JsonSerializable(typeof(StudentResData))]
[JsonSerializable(typeof(SScheduleTodResData[]))]
[JsonSerializable(typeof(SScheduleResData))]
[JsonSerializable(typeof(SScheduleCheckInGetData))]
[JsonSerializable(typeof(CheckInPostResData))]
[JsonSerializable(typeof(ErrorData))]
[JsonSerializable(typeof(HealthData))]
[JsonSerializable(typeof(PingData))]
internal sealed partial class ApiJsonContext : JsonSerializerContext
{
}

internal static class ApiJson
{
    /// <summary>Compact output; letters of every script and "+" are written as they are (no \u escapes). Quotes,
    /// backslashes and control characters are still escaped; the replies are application/json, never HTML.</summary>
    public static readonly ApiJsonContext Context = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
