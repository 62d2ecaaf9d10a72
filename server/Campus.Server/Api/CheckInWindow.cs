using System.Globalization;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>
/// When a lesson takes check-ins: from some minutes before its start to some minutes after its end,
/// in the schools' time. The check-in endpoints judge by it and the reference endpoint hands the
/// same two numbers to the app, so a button and the server never disagree on the rule.
/// </summary>
public sealed class CheckInWindow(CampusSettings s)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public int OpensMinutesBefore => s.CheckInOpensMinutesBefore;

    public int ClosesMinutesAfterEnd => s.CheckInClosesMinutesAfterEnd;

    public CheckInWindowData Data => new(OpensMinutesBefore, ClosesMinutesAfterEnd);

    /// <summary>Where <paramref name="now"/> stands against the lesson's window, and when the window opens.</summary>
    public (CheckInWindowState State, DateTime Opens) Of(ScheduleEntry e, DateTime now)
    {
        var date = DateOnly.ParseExact(e.DateEvent, "yyyy-MM-dd", Inv);
        var beg = date.ToDateTime(TimeOnly.ParseExact(e.TimeBeg, "HH:mm:ss", Inv));
        var end = date.ToDateTime(TimeOnly.ParseExact(e.TimeEnd, "HH:mm:ss", Inv));
        var opens = beg.AddMinutes(-OpensMinutesBefore);
        var closes = end.AddMinutes(ClosesMinutesAfterEnd);
        if (now < opens)
        {
            return (date > DateOnly.FromDateTime(now) ? CheckInWindowState.FutureDay : CheckInWindowState.TooEarly, opens);
        }

        return (now > closes ? CheckInWindowState.Over : CheckInWindowState.Open, opens);
    }
}
