namespace Campus.Desktop.Running;

internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A flow step failed, the layout is broken, or the UI never settled.</summary>
    public const int Failed = 1;

    /// <summary>Bad options, or no display for the window.</summary>
    public const int Usage = 2;
}
