using Campus.App.Controller.Misc;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.SSchedule;

/// <summary>Shows the dialog the server chose for a check-in, and flips the lesson's toggles once it is recorded.</summary>
public sealed class SScheduleCheckInController : MainElement
{
    /// <summary>Completion of the check-in fetch; a dialog kind other than exactly "yes-no" or "OK" shows nothing.</summary>
    public void SetCheckInModal()
    {
        var answer = app.model.sScheduleCheckInGetData;
        var view = app.view;
        var nav = app.controller.sProfileNavigationController;
        if (answer.dialog == "yes-no")
        {
            view.sProfileModalYesNoContent.Text = answer.message;
            nav.SOpenModalYesNo();
        }
        else if (answer.dialog == "OK")
        {
            view.sProfileModalOKContent.Text = answer.message;
            nav.SOpenModalOk();
        }
    }

    /// <summary>
    /// Completion of a check-in post answered 200: the server toggles the check-in, so both toggles are
    /// inverted rather than set. Toggles of cards destroyed by a rebuild since the tap are left alone;
    /// the rebuilt cards show the server's state. The lesson's own mark turns with them, and the kept
    /// copy takes it, so a card built from the copy later shows it too.
    /// </summary>
    public void SetCheckInValue()
    {
        var model = app.model;
        foreach (var toggle in new[] { model.SScheduleCurrentCheckInToggle, model.SScheduleCurrentCheckInToggleFull })
        {
            if (toggle is { IsDestroyed: false, Node.IsDestroyed: false })
            {
                toggle.SetIsOn(!toggle.IsOn, true);
            }
        }

        var lesson = model.SScheduleCurrentCheckInTodResData;
        lesson.has_checkin = !lesson.has_checkin;
        app.controller.keptCopyController.KeepCheckIn(lesson.id, lesson.has_checkin);
        Say(lesson.has_checkin ? CheckInAnswer.Done : CheckInAnswer.Undone);
    }

    /// <summary>Tells a screen reader why the check-in's fetch or post came to nothing.</summary>
    public void SayFailure(WebRequest request)
    {
        if (CheckInAnswer.For(request) is { } key)
        {
            Say(key);
        }
    }

    private void Say(string key) =>
        Tree?.Accessibility.Announce(LocalizationTable.Find(app.model, key) ?? CheckInAnswer.English.GetValueOrDefault(key, ""));
}
