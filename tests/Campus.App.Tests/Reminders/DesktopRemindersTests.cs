/*
 * Drives the signed-in app with scripted server replies and a test clock, then reads what reached
 * the recorded notification service. A test scripts the day's lessons, opens the day, lets the
 * host run and only then looks at the notices shown. Choosing a notice's button sends its key back
 * into the app, which opens a link or asks the check-in question. Change alerts need a stored
 * session as well, because they come from comparing a fresh answer with the kept one.
 */
using System.Text.Json.Nodes;
using Campus.App.Notifications;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Desktop;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Reminders;

/// <summary>
/// Reminders and change alerts through the real layout at 10:00 on the lessons' day, with the desktop's
/// notification service recording what it is asked to show; its buttons come back as the service sends them.
/// </summary>
public sealed class DesktopRemindersTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string CheckIn = "/users/self/checkin";
    private const string Link = "https://meet.example.org/abc";

    /// <summary>
    /// The extra pairs come after the defaults, so a test can name a key again to replace its
    /// value: a second "room" wins over 204.
    /// </summary>
    private static JsonObject At(int id, string name, string begin, string end, params (string Key, JsonNode? Value)[] with) =>
        Lesson(id, name, with: [("time_beg", begin), ("time_end", end), ("room", "204"), .. with]);

    [Fact]
    public async Task A_reminder_tells_the_lesson_and_its_buttons_open_the_link_and_the_check_in_question()
    {
        // At 10:00 lesson 11 is 5 minutes away, inside the starting lead of 10, while lesson 12 is
        // three hours away and stays silent until the clock is moved.
        using var t = TestApp.SignedIn(script: a =>
        {
            a.Reply(TodayPath, Today(At(11, "Math", "10:05:00", "10:50:00", ("links", new JsonArray(Link))), At(12, "Art", "13:00:00", "13:45:00", ("teacher_name", ""))));
            a.Reply(CheckIn + "?schedule_id=11", new JsonObject { ["type"] = "checkin", ["dialog"] = "yes-no", ["message"] = "Check in to Math at 10:05?", ["service_name"] = "Math" }.ToJsonString());
        });
        await t.OpenToday();
        await t.Host.WaitAsync(6);

        var reminder = Assert.Single(t.Notifications.Shown, n => n.Summary == "Math");
        // The minutes are counted from the clock, 10:05 less 10:00. The second line joins room and
        // teacher, and the teacher comes from the default lesson because the script names none.
        Assert.Equal("In 5 minutes \u00B7 10:05\u201310:50\nRoom 204 \u00B7 Olena K", reminder.Body);
        // An action's key is what comes back when it is chosen: the address itself for a link, a
        // fixed prefix and the lesson's id for check-in.
        Assert.Equal([new DesktopNoticeAction(Link, "Open link"), new DesktopNoticeAction("campus:checkin/11", "Check in")], reminder.Actions);
        // Check-in opened at 09:35 and the student has not checked in.
        var open = Assert.Single(t.Notifications.Shown, n => n.Summary == "Check-in is open: Math");
        Assert.Equal([new DesktopNoticeAction("campus:checkin/11", "Check in")], open.Actions);

        t.Notifications.Choose(Link);
        t.Host.Step();
        Assert.Equal([Link], t.Links.Opened);

        t.Notifications.Choose("campus:checkin/11");
        // The dialog and its text come from the server's answer, so the request has to finish
        // before they can be checked.
        await t.Idle();
        Assert.True(t.View.sProfileModalYesNo.ActiveSelf);
        Assert.Equal("Check in to Math at 10:05?", t.View.sProfileModalYesNoContent.Text);

        // Later the next lesson's turn comes, without a teacher to name; nothing is told twice.
        t.Clock.Local = t.Clock.Local.AddHours(2).AddMinutes(50);
        // 10:00 plus 2:50 is 12:50, exactly 10 minutes before lesson 12, so this also covers the
        // edge of the lead time.
        await t.Host.WaitAsync(12);
        var art = Assert.Single(t.Notifications.Shown, n => n.Summary == "Art");
        // With an empty teacher name the separator goes too, and the line ends after the room.
        Assert.Equal("In 10 minutes \u00B7 13:00\u201313:45\nRoom 204", art.Body);
        Assert.Equal([new DesktopNoticeAction("campus:checkin/12", "Check in")], art.Actions);
        // Two lessons with a reminder and a check-in notice each make four; a fifth would mean
        // that Math was told again after the clock moved.
        Assert.Equal(4, t.Notifications.Shown.Count);
    }

    /// <summary>
    /// The state is set in the script, so it holds from start-up on. A null reason stands for a
    /// working service, where neither explanation may be visible.
    /// </summary>
    [Theory]
    [InlineData(DesktopNotificationsState.NoService, "sSettingsRemindersNoService")]
    [InlineData(DesktopNotificationsState.NoBus, "sSettingsRemindersNoBus")]
    [InlineData(DesktopNotificationsState.Ready, null)]
    public async Task Without_a_notification_service_nothing_is_shown_and_the_setting_says_why(DesktopNotificationsState state, string? reason)
    {
        using var t = TestApp.SignedIn(script: a =>
        {
            a.Notifications.State = state;
            a.Reply(TodayPath, Today(At(11, "Math", "10:05:00", "10:50:00")));
        });
        await t.OpenToday();
        await t.Host.WaitAsync(6);
        t.App.Notify(SProfileNotifications.s_profile_open_settings_lang, null, []);
        t.Host.Step();

        // Compared both ways: a ready service must have shown something, and the other states
        // nothing at all.
        Assert.Equal(state == DesktopNotificationsState.Ready, t.Notifications.Shown.Count > 0);
        Assert.True(t.Host.IsVisible("sSettingsReminders"));
        Assert.Equal(reason == "sSettingsRemindersNoService", t.Host.IsVisible("sSettingsRemindersNoService"));
        Assert.Equal(reason == "sSettingsRemindersNoBus", t.Host.IsVisible("sSettingsRemindersNoBus"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task The_lead_time_is_chosen_on_the_settings_page_and_off_means_no_reminder()
    {
        using var t = TestApp.SignedIn();
        t.App.Notify(SProfileNotifications.s_profile_open_settings_lang, null, []);
        // No language list is scripted, so its sheet stays open over the page.
        t.App.Notify(SProfileNotifications.s_close_dropdown_lang, null, []);
        await t.Idle();
        // Nothing has been chosen yet, so this pins the starting lead of 10 minutes that the other
        // tests count on.
        Assert.True(t.Host.Node("sSettingsReminders10").GetComponent<UiToggle>()!.IsOn);

        var plan = t.Host.Tap("sSettingsReminders30");
        // A tap reports whether it really reached the control, so a button covered by the open
        // sheet fails here and not at the stored value.
        Assert.True(plan.Reaches, plan.ToString());
        Assert.Equal(30, t.Appearance.Current.ReminderMinutes);
        t.Host.Tap("sSettingsRemindersOff");
        // Off is stored as a lead of zero minutes.
        Assert.Equal(0, t.Appearance.Current.ReminderMinutes);

        // Scripted only after reminders are off, so the lesson first appears, 5 minutes ahead,
        // while no reminder may come.
        t.Reply(TodayPath, Today(At(11, "Math", "10:05:00", "10:50:00")));
        await t.OpenToday();
        await t.Host.WaitAsync(6);
        // (The lesson is new since the start-up's empty answer: that change is told, but no reminder.)
        Assert.DoesNotContain(t.Notifications.Shown, n => n.Summary == "Math");

        // Switched on again, a lesson already inside the lead time is reminded at once.
        t.Host.Tap("sSettingsReminders15");
        await t.Host.WaitAsync(1);
        Assert.Contains(t.Notifications.Shown, n => n.Summary == "Math");
    }

    /// <summary>
    /// Changes are told in two ways that end differently: the card keeps its label until the card
    /// is opened, while the notification comes once for the whole answer.
    /// </summary>
    [Fact]
    public async Task A_lesson_changed_since_the_kept_copy_says_how_on_its_card_until_opened_and_one_notification_sums_up()
    {
        // A stored session, so answers are kept and compared.
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.SessionFile, "{\"jti\":\"j\",\"access_token\":\"token-abc\",\"refresh_token\":\"token-def\",\"user_id\":7}");
        using var t = TestApp.SignedIn(folder: folder, script: a =>
        {
            a.Reply("/users/self/profile", "{\"id\":7,\"first_name\":\"Ann\"}");
            // All lessons still to come start an hour or more after 10:00, too far off for a
            // reminder or check-in notice, so the only notice counted below is the summary.
            // "Early" ended at 08:45.
            a.Reply(TodayPath, Today(At(11, "Math", "11:00:00", "11:45:00"), At(12, "Art", "12:00:00", "12:45:00"), At(13, "Music", "14:00:00", "14:45:00"), At(9, "Early", "08:00:00", "08:45:00")));
        });
        await t.Idle();
        await t.OpenToday();
        Assert.All(Labels(t), l => Assert.False(l.Node.ActiveSelf));

        // Math gets another room, Art another teacher, Music is gone, and Early changes its room
        // after it has ended.
        t.Reply(TodayPath, Today(At(11, "Math", "11:00:00", "11:45:00", ("room", "Room 101")), At(12, "Art", "12:00:00", "12:45:00", ("teacher_name", "Ivan P")), At(9, "Early", "08:00:00", "08:45:00", ("room", "1"))));
        await t.OpenToday();

        // The word "Room" in the new value is not repeated: "204" and "Room 101" read as 204 →
        // 101.
        Assert.Equal("Changed: Room 204 \u2192 101", LabelOf(t, 11));
        Assert.Equal("Changed: Teacher Olena K \u2192 Ivan P", LabelOf(t, 12));
        // A lesson that is over gets no label, and it is not counted in the three below either.
        Assert.Null(LabelOf(t, 9));
        var notice = Assert.Single(t.Notifications.Shown);
        Assert.Equal("3 lessons changed", notice.Summary);
        // One line for each change in order of start time; the cancelled lesson has no card left,
        // so it is told only here.
        Assert.Equal("Math 11:00: Room 204 \u2192 101\nArt 12:00: Teacher Olena K \u2192 Ivan P\nMusic 14:00: cancelled", notice.Body);

        // Opened, the card's change is seen; the same answer again tells nothing new.
        var card = Card(t, 11);
        Assert.True(card.ActiveInHierarchy);
        card.GetComponent<UiButton>()!.Click();
        t.Host.Step();
        // The same reply is still scripted, so this reload must neither bring back the label of
        // the opened card nor send a second notice.
        await t.OpenToday();
        Assert.Null(LabelOf(t, 11));
        Assert.Equal("Changed: Teacher Olena K \u2192 Ivan P", LabelOf(t, 12));
        Assert.Single(t.Notifications.Shown);
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// Cards without a change label give null, which OfType drops.
    /// </summary>
    private static IEnumerable<LessonChangeView> Labels(TestApp t) =>
        t.TodayCards.Select(c => c.Find<LessonChangeView>()).OfType<LessonChangeView>();

    /// <summary>
    /// Skips destroyed cards, which may linger in the list after a rebuild, and cards without a
    /// change label. First throws when the lesson has no such card, so a missing card fails the
    /// test.
    /// </summary>
    private static UiNode Card(TestApp t, int id) =>
        t.TodayCards.First(c => !c.IsDestroyed && c.Find<LessonChangeView>() != null && c.Find<SScheduleCheckInButtonView>()!.checkInLessonData!.id == id);

    /// <summary>
    /// Null means that the label is switched off, whatever text it may still hold.
    /// </summary>
    private static string? LabelOf(TestApp t, int id)
    {
        var label = Card(t, id).Find<LessonChangeView>()!;
        return label.Node.ActiveSelf ? label.Node.GetComponent<UiLabel>()!.Text : null;
    }
}
