namespace Campus.Server.Api;

/// <summary>The reply of the check-in fetch.</summary>
public sealed record SScheduleCheckInGetData(string Type, string Dialog, string Message, string ServiceName);
