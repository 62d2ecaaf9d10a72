using Campus.App.Model;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Loads today's lessons and the week view. For now it only starts the fetches; the cards and the
/// week pages are built from the replies once the schedule screens exist.
/// </summary>
public sealed class SetSScheduleDataController : MainElement
{
    private bool _initPWeek;
    private bool _initNWeek;

    public void UpdateSScheduleTodData()
    {
        var runner = app.controller.studentAPIController;
        runner.StartTask(runner.GetScheduleToday(() => { }, false));
    }

    public void UpdateSScheduleData(int week)
    {
        _initPWeek = false;
        _initNWeek = false;
        Fetch(week);
    }

    /// <summary>Fetches the previous or the next week the first time its page is shown after a clear.</summary>
    public void InitPrevNextWeeks(int week)
    {
        if (week == 0 && !_initPWeek)
        {
            Fetch(0);
            _initPWeek = true;
        }
        else if (week == 2 && !_initNWeek)
        {
            Fetch(2);
            _initNWeek = true;
        }
    }

    private void Fetch(int week)
    {
        var runner = app.controller.sScheduleAPIController;
        runner.StartTask(runner.GetSSchedule(() => { }, false, week));
    }
}
