namespace Campus.Ui.Platform.Desktop;

/// <summary>A button of a notification: the key comes back when it is chosen, the label is what it says.</summary>
public sealed record DesktopNoticeAction(string Key, string Label);
