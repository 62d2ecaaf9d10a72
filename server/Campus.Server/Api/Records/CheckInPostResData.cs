namespace Campus.Server.Api;

/// <summary>Reply of a successful check-in post (not read by the client; only its status counts).</summary>
public sealed record CheckInPostResData(int ScheduleId, bool HasCheckin, string Message);
