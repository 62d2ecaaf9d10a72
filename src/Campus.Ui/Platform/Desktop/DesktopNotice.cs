namespace Campus.Ui.Platform.Desktop;

/// <summary>One desktop notification: its title, its text and its buttons.</summary>
public sealed record DesktopNotice(string Summary, string Body, IReadOnlyList<DesktopNoticeAction> Actions)
{
    public DesktopNotice(string summary, string body)
        : this(summary, body, [])
    {
    }
}
