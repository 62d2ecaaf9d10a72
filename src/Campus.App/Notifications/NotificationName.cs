namespace Campus.App.Notifications;

/// <summary>Turns an enumeration value a view is configured with into the notification it raises.</summary>
public static class NotificationName
{
    /// <summary>The value's name exactly as declared, or null for a number the enumeration does not declare.</summary>
    public static string? Of<TEnum>(TEnum value)
        where TEnum : struct, Enum => Enum.GetName(value);
}
