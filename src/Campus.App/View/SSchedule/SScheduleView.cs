/*
 * Holds references to the week view's nodes and has no logic of its own. Single references start
 * as null! and the arrays start empty, so they must be filled in before other code reads or
 * indexes them.
 */
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>The week view's pagers, templates and parents, each array indexed by week (0 previous, 1 current, 2 next).</summary>
public sealed class SScheduleView : MainElement
{
    public UiPager sScheduleWeekPager = null!;
    public UiNode sScheduleDaysStrip = null!;
    public UiToggle sScheduleDayTemplate = null!;
    public UiLabel sScheduleDayLabel = null!;
    public UiLabel sScheduleDayDate = null!;
    public UiLabel sScheduleDayActiveLabel = null!;
    public UiLabel sScheduleDayActiveDate = null!;
    public UiNode[] sScheduleDaysParent = [];
    public UiPager sScheduleDayPager = null!;
    public UiNode sScheduleSlideTemplate = null!;
    public UiNode[] sScheduleSlideParent = [];
    public SScheduleTodView[] sScheduleListViews = [];
}
