namespace Campus.App.Enums;

/// <summary>Where the present stands against a lesson's check-in window.</summary>
public enum CheckInWindowKind
{
    /// <summary>The server's window is not known: the button stays as it is and the server judges.</summary>
    Unknown,
    Open,
    NotYet,
    Closed,
}
