using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;

namespace Campus.App.View.SSchedule;

/// <summary>
/// Desktop paging of the lesson pages while its node is shown: Left/Right page the days of the week
/// shown, PageUp/PageDown and Ctrl+Left/Right the weeks, F5 and Ctrl+R refresh through the page's
/// pull-to-refresh. The previous/next buttons and the swipe detectors call the same methods. Keys
/// typed into a text input are the input's own.
/// </summary>
public sealed class SScheduleNavigationView : MainElement, IPagingKeyHandler
{
    /// <summary>Today's lessons set this to their pull-to-refresh; the week view leaves it empty and refreshes the day shown.</summary>
    public UiPullRefresh? pullRefresh;

    /// <summary>Whether the day and week keys apply (the week view), or only the refresh (today's lessons).</summary>
    public bool weekKeys = true;

    // The frame in which a day pager last turned a page by itself (a drag or a flick).
    [NoClone]
    private long _turnFrame = -1;

    [NoClone]
    private long _weekTurnFrame = -1;

    /// <summary>The next day; from a week's last day, the next week's first (fetched once, as paging to it does).</summary>
    public void NextDay()
    {
        var pager = ShownDayPager();
        if (pager != null && pager.PageCount > 0 && pager.CurrentPage >= pager.PageCount - 1 && ShownWeek() < 2)
        {
            TurnWeekTo(ShownWeek() + 1, 0);
            return;
        }

        pager?.NextPage();
    }

    /// <summary>The previous day; from a week's first day, the previous week's last.</summary>
    public void PreviousDay()
    {
        var pager = ShownDayPager();
        if (pager != null && pager.CurrentPage <= 0 && ShownWeek() > 0)
        {
            TurnWeekTo(ShownWeek() - 1, 6);
            return;
        }

        pager?.PreviousPage();
    }

    /// <summary>The "Today" button and the key T: this week, on today's day.</summary>
    public void GoToToday()
    {
        var lessons = app.controller.setSScheduleDataController;
        lessons.OpenOnDay(1, lessons.TodayIndex(1) ?? 0);
        WeekPager()?.GoToPage(1);
    }

    // The week pager's own turn fetches a neighbour the first time; the day waits for its build when it is not there yet.
    private void TurnWeekTo(int week, int day)
    {
        app.controller.setSScheduleDataController.OpenOnDay(week, day);
        WeekPager()?.GoToPage(week);
    }

    public void NextWeek() => WeekPager()?.NextPage();

    public void PreviousWeek() => WeekPager()?.PreviousPage();

    /// <summary>A swipe over the days; a flick the day pager already turned in this frame is not turned twice.</summary>
    public void SwipeNextDay()
    {
        if (!DayTurnedThisFrame())
        {
            NextDay();
        }
    }

    public void SwipePreviousDay()
    {
        if (!DayTurnedThisFrame())
        {
            PreviousDay();
        }
    }

    /// <summary>A swipe over the week header; a drag the week pager already turned in this frame is not turned twice.</summary>
    public void SwipeNextWeek()
    {
        if (_weekTurnFrame != Tree!.FrameNumber)
        {
            NextWeek();
        }
    }

    public void SwipePreviousWeek()
    {
        if (_weekTurnFrame != Tree!.FrameNumber)
        {
            PreviousWeek();
        }
    }

    public bool PagesWith(UiKey key, UiModifiers modifiers) =>
        weekKeys && Tree?.Events.Focused is not UiTextInput && key is UiKey.Left or UiKey.Right or UiKey.PageUp or UiKey.PageDown or UiKey.T;

    /// <summary>Starts the refresh of the page shown as a pull would; a week with nothing to pull (its fetch failed) is fetched again all the same.</summary>
    public void RefreshShown()
    {
        var control = pullRefresh ?? ShownSlide()?.Find<UiPullRefresh>();
        if (control != null)
        {
            control.BeginRefresh();
        }
        else if (weekKeys)
        {
            app.controller.setSScheduleDataController.RefreshShownSScheduleData();
        }
    }

    protected override void Update(float deltaTime)
    {
        var tree = Tree!;
        if (tree.Events.Focused is UiTextInput)
        {
            return;
        }

        foreach (var e in tree.FrameInput)
        {
            if (e.Kind == UiInputKind.Key)
            {
                OnKey(e.Key, e.Modifiers);
            }
        }
    }

    private void OnKey(UiKey key, UiModifiers modifiers)
    {
        var ctrl = (modifiers & UiModifiers.Control) != 0;
        if (key == UiKey.F5 || (ctrl && key == UiKey.R))
        {
            RefreshShown();
            return;
        }

        if (!weekKeys)
        {
            return;
        }

        switch (key)
        {
            case UiKey.T when modifiers == UiModifiers.None:
                GoToToday();
                break;
            case UiKey.PageDown:
                NextWeek();
                break;
            case UiKey.PageUp:
                PreviousWeek();
                break;
            case UiKey.Right when ctrl:
                NextWeek();
                break;
            case UiKey.Left when ctrl:
                PreviousWeek();
                break;
            case UiKey.Right:
                NextDay();
                break;
            case UiKey.Left:
                PreviousDay();
                break;
            default:
                break;
        }
    }

    private UiPager? WeekPager() => app.view.sScheduleView?.sScheduleWeekPager;

    private int ShownWeek() => Math.Clamp(WeekPager()?.CurrentPage ?? 1, 0, 2);

    private UiPager? ShownDayPager()
    {
        var parents = app.view.sScheduleView?.sScheduleSlideParent;
        return parents is { Length: 3 } ? parents[ShownWeek()].Parent?.GetComponent<UiPager>() : null;
    }

    private UiNode? ShownSlide()
    {
        var pager = ShownDayPager();
        if (pager == null)
        {
            return null;
        }

        var pages = pager.Pages;
        return pages.Count == 0 ? null : pages[Math.Clamp(pager.CurrentPage, 0, pages.Count - 1)];
    }

    private bool DayTurnedThisFrame() => _turnFrame == Tree!.FrameNumber;

    protected override void Start()
    {
        var parents = app.view.sScheduleView?.sScheduleSlideParent;
        if (!weekKeys || parents is not { Length: 3 })
        {
            return;
        }

        WeekPager()?.PageChanged.AddListener(_ => _weekTurnFrame = Tree!.FrameNumber);

        foreach (var parent in parents)
        {
            parent.Parent?.GetComponent<UiPager>()?.PageChanged.AddListener(_ => _turnFrame = Tree!.FrameNumber);
        }
    }
}
