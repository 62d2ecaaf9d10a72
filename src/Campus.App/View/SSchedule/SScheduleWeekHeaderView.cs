using System.Globalization;
using Campus.App.Controller.SSchedule;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// The week header: the dates of the week shown ("28 Dec – 3 Jan 2027"), and the day arrows that
/// can go no further (the first day of the earliest week, the last of the latest) drawn disabled.
/// </summary>
public sealed class SScheduleWeekHeaderView : MainElement
{
    public UiLabel? range;

    public UiButton? firstDayArrow;

    public UiButton? lastDayArrow;

    [NoClone]
    private Action? _relabel;

    [NoClone]
    private MainModel? _model;

    [NoClone]
    private Action<int>? _built;

    /// <summary>
    /// "28 Dec – 3 Jan 2027", "7 – 13 Dec": day and month of both ends, the month once when they share
    /// it, and the year of the end when the week runs into another year or is not of <paramref name="today"/>'s year.
    /// </summary>
    public static string RangeText(MainModel model, DateTime first, DateTime today)
    {
        ArgumentNullException.ThrowIfNull(model);
        var last = first.AddDays(6);
        var inv = CultureInfo.InvariantCulture;
        var from = first.Month == last.Month && first.Year == last.Year
            ? first.Day.ToString(inv)
            : LessonStateController.DayMonth(model, first);
        var text = from + " – " + LessonStateController.DayMonth(model, last);
        return first.Year != last.Year || last.Year != today.Year ? text + " " + last.Year.ToString(inv) : text;
    }

    protected override void Start()
    {
        _model = app.model;
        _relabel = Show;
        _model.languageChanged.AddListener(_relabel);
        var lessons = app.controller.setSScheduleDataController;
        _built = _ => Show();
        lessons.WeekBuilt += _built;
        app.view.sScheduleView.sScheduleWeekPager.PageChanged.AddListener(_ => Show());
        foreach (var parent in app.view.sScheduleView.sScheduleSlideParent)
        {
            parent.Parent?.GetComponent<UiPager>()?.PageChanged.AddListener(_ => ShowArrows());
        }

        Show();
    }

    protected override void OnDestroy()
    {
        if (_relabel != null)
        {
            _model?.languageChanged.RemoveListener(_relabel);
        }

        if (_built != null && app?.controller?.setSScheduleDataController is { } lessons)
        {
            lessons.WeekBuilt -= _built;
        }
    }

    private void Show()
    {
        var lessons = app.controller.setSScheduleDataController;
        var week = Math.Clamp(app.view.sScheduleView.sScheduleWeekPager.CurrentPage, 0, 2);
        if (range != null)
        {
            range.Text = lessons.WeekStart(week) is { } first ? RangeText(app.model, first, Today()) : "";
        }

        ShowArrows();
    }

    private void ShowArrows()
    {
        var parents = app.view.sScheduleView.sScheduleSlideParent;
        if (firstDayArrow != null)
        {
            firstDayArrow.Interactable = parents[0].Parent?.GetComponent<UiPager>() is not { CurrentPage: <= 0 };
        }

        if (lastDayArrow != null)
        {
            lastDayArrow.Interactable = parents[2].Parent?.GetComponent<UiPager>() is not { } last || last.PageCount == 0 || last.CurrentPage < last.PageCount - 1;
        }
    }

    private DateTime Today() => (Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetLocalNow().Date;
}
