using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>The Retry of a lesson list's failure placeholder: fetches that list again, and no other.</summary>
public sealed class SScheduleRetryView : MainElement
{
    /// <summary>The week index (0 previous, 1 current, 2 next), or -1 for today's lessons.</summary>
    public int week = -1;

    protected override void Start() => Node.GetComponent<UiButton>()?.OnClick.AddListener(Retry);

    private void Retry()
    {
        var lists = app.controller.setSScheduleDataController;
        if (week is >= 0 and <= 2)
        {
            lists.RetrySScheduleData(week);
        }
        else
        {
            lists.RetrySScheduleTodData();
        }
    }
}
