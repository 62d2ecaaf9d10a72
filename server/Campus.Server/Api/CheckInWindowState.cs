namespace Campus.Server.Api;

/// <summary>Where a moment stands against a lesson's check-in window.</summary>
public enum CheckInWindowState
{
    Open,
    TooEarly,
    FutureDay,
    Over,
}
