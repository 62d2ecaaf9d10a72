namespace Campus.App.Model;

/// <summary>The notifications a lesson can raise: its reminder, and its check-in window opening.</summary>
public enum ReminderKind
{
    Reminder,
    CheckInOpen,
}
