using System.Text.Json.Serialization;

namespace Campus.Server.Api;

// Wire records the client reads. Property order is the key order the client expects;
// names are turned into the keys by the snake_case policy of ApiJson (tests compare them with the tables).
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
[JsonSerializable(typeof(CheckInWindowData))]
[JsonSerializable(typeof(SResultsData))]
[JsonSerializable(typeof(SFavouritesData))]
[JsonSerializable(typeof(CalendarFeedData))]
[JsonSerializable(typeof(ErrorData))]
[JsonSerializable(typeof(HealthData))]
[JsonSerializable(typeof(PingData))]
internal sealed partial class ApiJsonContext : JsonSerializerContext
{
}
