/*
 * Answers whether a student can check in to a dated lesson, and flips the check-in when they
 * confirm. Both handlers take the lesson from the schedule_id query value, load the student's
 * entry for it and let CheckInWindow judge the school clock's time. The GET changes nothing and
 * puts a refusal into its dialog text, while the POST repeats the checks itself and refuses with
 * an error status, so it does not rely on a GET having come first.
 */
using System.Globalization;
using Campus.Server.Data;

namespace Campus.Server.Api;

/// <summary>The check-in dialog of a lesson and the toggle behind its "yes".</summary>
public static class CheckInApi
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static RouteGroupBuilder MapCheckIn(this RouteGroupBuilder api)
    {
        api.MapGet("/users/self/checkin", CheckInGetAsync).RequireAuthorization();
        api.MapPost("/users/self/checkin", CheckInPostAsync).RequireAuthorization();
        return api;
    }

    /// <summary>
    /// Gives null for a missing, repeated or malformed value, which the handlers turn into a 400.
    /// </summary>
    private static long? QueryId(HttpContext ctx)
    {
        var v = ctx.Request.Query["schedule_id"];
        if (v.Count != 1)
        {
            return null;
        }

        var t = v[0] ?? "";
        // Ten digits are enough for int.MaxValue, and the range check catches the rest: 2147483648
        // parses as a long but gives null. The digit test refuses signs and spaces.
        return t.Length is > 0 and <= 10 && t.All(char.IsAsciiDigit) && long.TryParse(t, NumberStyles.None, Inv, out var id) && id is >= 1 and <= int.MaxValue ? id : null;
    }

    private static IResult BadId() => ApiErrors.Error(400, "bad_schedule_id", "schedule_id must be one integer from 1 to 2147483647.", "schedule_id");

    private static IResult UnknownId() => ApiErrors.Error(404, "unknown_schedule_id", "No lesson has this schedule_id.", "schedule_id");

    private static async Task<IResult> CheckInGetAsync(HttpContext ctx, CheckInStore store, CheckInWindow window, SchoolClock clock)
    {
        if (QueryId(ctx) is not { } sid)
        {
            return BadId();
        }

        var lang = ApiRequest.Lang(ctx);
        if (await store.ScheduleEntryAsync(ApiRequest.UserId(ctx), sid, lang) is not { } e)
        {
            return UnknownId();
        }

        var (w, opens) = window.Of(e, clock.Now);
        var at = opens.ToString("HH:mm", Inv);
        // Enrolment is tested before the window, so a student outside the lesson gets that message
        // at any hour. Only an open window yields "yes-no"; the question then depends on whether
        // the POST would check in or cancel. TimeBeg is cut to minutes, "09:00:00" to "09:00".
        var (dialog, message) = !e.Enrolled ? ("OK", Texts.Format(lang, "checkin.not_enrolled", e.LessonName))
            : w switch
            {
                CheckInWindowState.Open => ("yes-no", Texts.Format(lang, e.CheckedIn ? "checkin.cancel_question" : "checkin.question", e.LessonName, e.TimeBeg[..5])),
                CheckInWindowState.TooEarly => ("OK", Texts.Format(lang, "checkin.too_early", e.LessonName, at)),
                CheckInWindowState.FutureDay => ("OK", Texts.Format(lang, "checkin.future_day", e.LessonName, at, DateOnly.ParseExact(e.DateEvent, "yyyy-MM-dd", Inv).ToString("dd.MM.yyyy", Inv))),
                _ => ("OK", Texts.Format(lang, "checkin.over", e.LessonName)),
            };
        return new JsonReply<SScheduleCheckInGetData>(new SScheduleCheckInGetData("checkin", dialog, message, e.LessonName), ApiJson.Replies.SScheduleCheckInGetData);
    }

    private static async Task<IResult> CheckInPostAsync(HttpContext ctx, CheckInStore store, CheckInWindow window, SchoolClock clock, TimeProvider time)
    {
        if (QueryId(ctx) is not { } sid)
        {
            return BadId();
        }

        // The body is optional, but one that is sent must be valid and must not name another
        // lesson; the query's id is the one used.
        if (await Body.ReadObjectAsync(ctx.Request, allowEmpty: true) is { } o)
        {
            if (Body.Id(o, "schedule_id") is { } bodyId && bodyId != sid)
            {
                return ApiErrors.Error(400, "schedule_id_mismatch", "The body's schedule_id differs from the query's.", "schedule_id");
            }

            // The returned texts are dropped: the calls only make a wrong type or an overlong
            // value fail with a 400.
            Body.Text(o, "date_event", 32);
            Body.Text(o, "time_beg", 32);
        }
        var lang = ApiRequest.Lang(ctx);
        var uid = ApiRequest.UserId(ctx);
        if (await store.ScheduleEntryAsync(uid, sid, lang) is not { } e)
        {
            return UnknownId();
        }

        if (!e.Enrolled)
        {
            return ApiErrors.Error(403, "not_enrolled", Texts.Format(lang, "checkin.not_enrolled", e.LessonName));
        }

        // Judged again here because the window may have closed since the dialog was shown.
        var (w, opens) = window.Of(e, clock.Now);
        if (w != CheckInWindowState.Open)
        {
            return ApiErrors.Error(409, "checkin_closed", w == CheckInWindowState.Over ? Texts.Format(lang, "checkin.over", e.LessonName) : Texts.Format(lang, "checkin.too_early", e.LessonName, opens.ToString("HH:mm", Inv)));
        }

        // This is a toggle, so a repeated POST reverses the one before it. The window is judged in
        // school time, but the store is handed UTC.
        var on = await store.ToggleAsync(uid, sid, time.GetUtcNow());
        return new JsonReply<CheckInPostResData>(new CheckInPostResData((int)sid, on, Texts.Format(lang, on ? "checkin.done" : "checkin.undone", e.LessonName)), ApiJson.Replies.CheckInPostResData);
    }
}
