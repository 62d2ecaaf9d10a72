using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// The check-in button of a lesson card. Card building sets the lesson and its two toggles after
/// this view has been cloned, so they are read at the tap, not when the view starts.
/// </summary>
public sealed class SScheduleCheckInButtonView : MainElement
{
    private static readonly string[] NoData = [];

    public UiToggle? checkInToggle;
    public UiToggle? checkInFullToggle;
    public SScheduleTodResData? checkInLessonData;

    public SProfileNotifications.ButtonNotifications notification = SProfileNotifications.ButtonNotifications.s_modal_check_in_init;

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => Tap(name));
    }

    private void Tap(string? name)
    {
        var model = app.model;
        model.SScheduleCurrentCheckInTodResData = checkInLessonData ?? new SScheduleTodResData();
        model.SScheduleCurrentCheckInToggle = checkInToggle;
        model.SScheduleCurrentCheckInToggleFull = checkInFullToggle;
        app.Notify(name, this, NoData);
    }
}
