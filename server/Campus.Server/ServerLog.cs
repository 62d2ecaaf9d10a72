/*
 * Extension methods on ILogger whose bodies the LoggerMessage source generator writes, so a caller
 * such as StorageLog passes typed values and holds no message text. Each template placeholder is
 * matched by name to a parameter, so the two must be renamed together. The first attribute
 * argument is the event id, which has to stay unique here for log lines to be told apart.
 */
namespace Campus.Server;

/// <summary>Every message the server logs, as source-generated writers: the text is parsed once at build
/// time and nothing is formatted or boxed when the level is off.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(1, LogLevel.Information, "Database: {Db}; signing key from {Source}")]
    public static partial void Starting(this ILogger log, string db, string source);

    /// <summary>
    /// The exception has no placeholder: the generator hands it to the logger as the entry's
    /// exception, apart from the message text.
    /// </summary>
    [LoggerMessage(2, LogLevel.Warning, "Topping up the schedule failed")]
    public static partial void TopUpFailed(this ILogger log, Exception e);

    [LoggerMessage(3, LogLevel.Information, "Applied migration {Version} {Name}")]
    public static partial void MigrationApplied(this ILogger log, int version, string name);

    [LoggerMessage(4, LogLevel.Information, "Seeded demo data: {Schools} schools, {Lessons} lessons, demo student {UserId}")]
    public static partial void DemoSeeded(this ILogger log, int schools, int lessons, long userId);

    [LoggerMessage(5, LogLevel.Information, "Scale data exists already")]
    public static partial void ScaleDataExists(this ILogger log);

    [LoggerMessage(6, LogLevel.Information, "Scale data: {Schools} schools, {Lessons} lessons, {Students} students, {Checkins} check-ins in {Seconds:0.0} s")]
    public static partial void ScaleSeeded(this ILogger log, int schools, int lessons, int students, long checkins, double seconds);

    [LoggerMessage(7, LogLevel.Information, "Generated a new signing key in {Path}")]
    public static partial void SigningKeyGenerated(this ILogger log, string path);

    [LoggerMessage(8, LogLevel.Warning, "Signing key file {Path} was readable by others; restricting it to its owner")]
    public static partial void SigningKeyRestricted(this ILogger log, string path);

    [LoggerMessage(9, LogLevel.Error, "Unhandled error on {Method} {Path}")]
    public static partial void Unhandled(this ILogger log, Exception e, string method, string? path);

    /// <summary>
    /// RequestLogWriter puts the literal id [10] on its own notice of dropped lines, so changing
    /// this id alone would part that notice from the request lines.
    /// </summary>
    [LoggerMessage(10, LogLevel.Information, "{Method} {Path} {Status} {Ms:0.0} ms {Client}")]
    public static partial void Request(this ILogger log, string method, string? path, int status, double ms, string client);

    /// <summary>
    /// StorageLog supplies the count per kind and resets it at each line written: a first failure
    /// logs 0, and if 40 more follow within the minute, the next one logged after it reports 40.
    /// </summary>
    [LoggerMessage(11, LogLevel.Error, "Storage unavailable ({Kind}): {Reason}; {Quiet} more such failure(s) in the last minute were not logged")]
    public static partial void StorageUnavailable(this ILogger log, string kind, string reason, long quiet);

    [LoggerMessage(12, LogLevel.Warning, "Replaced the damaged signing key file {Path}; no sign-in had used the key it held")]
    public static partial void SigningKeyReplaced(this ILogger log, string path);
}
