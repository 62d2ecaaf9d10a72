using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Platform.Desktop;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Tells the student what moved: when a fresh answer for today or a week differs from the copy kept of
/// it for a lesson still to come, that lesson's card says how until it is opened, and one desktop
/// notification sums the changes up (each change told once, though today and the week both show it).
/// </summary>
public sealed class LessonChangeController : MainElement
{
    private readonly Dictionary<int, List<LessonChange>> _unseen = [];
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    /// <summary>The changes a card of <paramref name="lessonId"/> shows; none once it was opened.</summary>
    public IReadOnlyList<LessonChange> Unseen(int lessonId) => _unseen.TryGetValue(lessonId, out var changes) ? changes : [];

    /// <summary>The kept lessons and the fresh ones of the same day or week: notes what changed.</summary>
    public void Compare(IEnumerable<LessonFacts?> kept, IEnumerable<LessonFacts?> fresh)
    {
        var changes = LessonChanges.Between(kept, fresh, Clock().GetLocalNow().DateTime);
        if (changes.Count == 0)
        {
            return;
        }

        foreach (var group in changes.Where(c => c.After != null).GroupBy(c => c.Lesson.Id))
        {
            _unseen[group.Key] = [.. group];
        }

        var news = changes.Where(c => _told.Add(Key(c))).ToList();
        if (news.Count > 0)
        {
            Notify(news);
        }

        Refresh();
    }

    /// <summary>The student opened the lesson's card: its change is seen.</summary>
    public void Seen(int lessonId)
    {
        if (_unseen.Remove(lessonId))
        {
            Refresh();
        }
    }

    /// <summary>A card just built shows its lesson's changes, if any.</summary>
    public void ShowOn(UiNode card, SScheduleTodResData lesson)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(lesson);
        if (card.Find<LessonChangeView>() is { } label)
        {
            label.lessonId = lesson.id;
            label.Show(Label(lesson.id));
        }
    }

    protected override void Start() => app.model.languageChanged.AddListener(Refresh);

    private void Refresh()
    {
        var lists = app.controller.setSScheduleDataController;
        foreach (var card in lists.sScheduleTodList.Concat(lists.sScheduleList))
        {
            if (!card.IsDestroyed && card.Find<LessonChangeView>() is { } label)
            {
                label.Show(Label(label.lessonId));
            }
        }
    }

    /// <summary>"Changed: Room 204 → 101", or null when nothing is unseen.</summary>
    public string? Label(int lessonId)
    {
        var changes = Unseen(lessonId);
        return changes.Count == 0 ? null : Text("lesson_change_label", "Changed: {0}").Replace("{0}", string.Join(", ", changes.Select(Part)), StringComparison.Ordinal);
    }

    private string Part(LessonChange change) => change.Kind switch
    {
        LessonChangeKind.Added => Text("lesson_change_added", "new lesson"),
        LessonChangeKind.Cancelled => Text("lesson_change_cancelled", "cancelled"),
        LessonChangeKind.Moved => Moment(change.Before!, change.After!) + " \u2192 " + Moment(change.After!, change.Before!),
        LessonChangeKind.Room => Pair("lesson_change_room", "Room {0} \u2192 {1}", change.Before!.Room, change.After!.Room),
        LessonChangeKind.Teacher => Pair("lesson_change_teacher", "Teacher {0} \u2192 {1}", change.Before!.Teacher, change.After!.Teacher),
        _ => Text("lesson_change_link", "new link"),
    };

    // The time, with the day when the other side is on another day.
    private string Moment(LessonFacts lesson, LessonFacts other) =>
        lesson.Start.Date == other.Start.Date
            ? lesson.StartText
            : lesson.Start.Day.ToString(CultureInfo.InvariantCulture) + " " + Text("month_short_" + lesson.Start.Month.ToString(CultureInfo.InvariantCulture), lesson.Start.ToString("MMM", CultureInfo.InvariantCulture)) + " " + lesson.StartText;

    private string Pair(string key, string fallback, string before, string after) =>
        LabelledText.Fill(Text(key, fallback), Blank(before), Blank(after));

    private static string Blank(string value) => string.IsNullOrWhiteSpace(value) ? "\u2014" : value.Trim();

    private void Notify(List<LessonChange> changes)
    {
        if (Services.TryGet<IDesktopNotifications>() is not { State: DesktopNotificationsState.Ready } notifications)
        {
            return;
        }

        var lessons = changes.GroupBy(c => c.Lesson.Id).ToList();
        var count = lessons.Count;
        var summary = Text("lesson_changes_" + PluralRules.Category(app.model.currentLanguage, count), count == 1 ? "{0} lesson changed" : "{0} lessons changed")
            .Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var body = string.Join("\n", lessons.Select(g => g.First().Lesson.Name + " " + g.First().Lesson.StartText + ": " + string.Join(", ", g.Select(Part))));
        notifications.Show(new DesktopNotice(summary, body));
    }

    private static string Key(LessonChange c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.Kind}|{c.Lesson.Id}|{c.Before?.Start:O}|{c.After?.Start:O}|{c.Before?.Room}|{c.After?.Room}|{c.Before?.Teacher}|{c.After?.Teacher}|{string.Join(' ', c.After?.Links ?? [])}");

    private string Text(string key, string fallback) => LocalizationTable.Find(app.model, key) ?? fallback;

    private TimeProvider Clock() => Services.TryGet<TimeProvider>() ?? TimeProvider.System;
}
