namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// A request for the running window: a later start's argument (a <c>campus:</c> address, or none) or
/// the action a student chose on one of our notifications. Only a notification's action may carry a
/// web link to open, since only we put it there.
/// </summary>
public sealed record DesktopActivation(string? Url, bool FromNotification = false);
