using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>The week view's elements the schedule controllers fill.</summary>
public sealed class SScheduleView : MainElement
{
    /// <summary>Pages 0, 1 and 2 are the previous, the current and the next week.</summary>
    public UiPager sScheduleWeekPager = null!;
}
