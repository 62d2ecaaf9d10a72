namespace Campus.Server.Api;

/// <summary>The reply of the check-in window: a lesson takes check-ins from so many minutes before its start to so many after its end.</summary>
public sealed record CheckInWindowData(int OpensMinutesBefore, int ClosesMinutesAfterEnd);
