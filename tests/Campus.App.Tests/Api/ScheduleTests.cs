/*
 * Covers the two schedule fetches, which take different routes into the model. Today's lessons
 * have their nested arrays rewritten as strings, are read into helper records, converted one by
 * one and appended to a list; a week is read directly and replaces the previous one. Both show a
 * loader inside StartTask and hide it when the task ends, whatever the reply, while only today's
 * refresh touches the pull-to-refresh state. Tests either start a step themselves, to look at the
 * loader midway, or run a named call from ApiCalls.All, which returns the number of completions.
 */
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Json;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class ScheduleTests
{
    /// <summary>
    /// The first lesson has a filled student array followed by another key, the second an empty
    /// array, so one text covers both ways the rewriting treats an array.
    /// </summary>
    private const string TodayExample =
        "[{\"id\":11,\"name\":\"Math\",\"students\":[{\"id\":2,\"short_name\":\"X\"}],\"has_checkin\":false},{\"id\":12,\"name\":\"Art\",\"students\":[]}]";

    /// <summary>
    /// The second event has no students key, which lets a test see what a missing list reads as.
    /// </summary>
    private const string Week =
        "{\"count\":2,\"week\":{\"date_beg\":\"2026-12-21\",\"date_end\":\"2026-12-27\"},\"next_week\":{\"date_beg\":\"2026-12-28\"},\"prev_week\":{\"date_beg\":\"2026-12-14\"},\"events\":[{\"id\":5,\"students\":[{\"id\":1,\"full_name\":\"A\"},{\"id\":2,\"full_name\":\"B\"}],\"links\":[\"https://l\"]},{\"id\":6}]}";

    [Fact]
    public void The_today_example_is_rewritten_wrapped_and_converted_as_documented()
    {
        // A filled nested array becomes an escaped string, while an empty one and the outer array
        // stay as they are.
        var rewritten = JsonHelper.FixJsonArrays(TodayExample, true);
        Assert.Equal(
            "[{\"id\":11,\"name\":\"Math\",\"students\":\"[{\\\"id\\\":2,\\\"short_name\\\":\\\"X\\\"}]\",\"has_checkin\":false},{\"id\":12,\"name\":\"Art\",\"students\":[]}]",
            rewritten);

        var helpers = JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(rewritten))!;
        var lessons = helpers.Select(h => new SScheduleTodResData(h)).ToArray();

        var student = Assert.Single(lessons[0].students!);
        Assert.Equal((2, "X"), (student.id, student.short_name));
        // An empty array ends up as an empty string in the helper and as null after conversion, so
        // code that reads a lesson's students must expect null.
        Assert.Equal("", helpers[1].students);
        Assert.Null(lessons[1].students);
    }

    [Fact]
    public async Task Today_appends_the_converted_lessons_in_order_completes_and_hides_the_loader()
    {
        using var t = new ApiTree();
        // A lesson already in the list shows that the fetch appends: the model ends as 1, 11, 12,
        // while the helper array holds just this reply's 11 and 12.
        var earlier = new SScheduleTodResData { id = 1 };
        t.Model.sScheduleTodResData.Add(earlier);
        t.Reply("GET", "/users/self/schedule/today", ScriptedReply.Json(TodayExample));
        var loader = t.View.sProfileLoaderHelper.Node;
        var shownDuring = false;
        // The callback samples the loader while it runs, which proves that the loader is hidden
        // after the completion and not before it.
        var step = t.Student.GetScheduleToday(() => shownDuring = loader.ActiveSelf, false);

        var task = t.Student.StartTask(step);
        // No frame has been pumped yet, so the loader was switched on inside StartTask.
        Assert.True(loader.ActiveSelf);
        await t.PumpUntil(() => task.IsFinished);

        Assert.True(shownDuring);
        Assert.False(loader.ActiveSelf);
        Assert.Equal([1, 11, 12], t.Model.sScheduleTodResData.Select(l => l.id));
        Assert.Equal([11, 12], t.Model.sScheduleTodResDataHelper!.Select(l => l.id));
        Assert.Equal(["Get Schedule Today Response: " + TodayExample], t.Log.Lines);
    }

    [Fact]
    public async Task An_empty_today_stores_an_empty_array_appends_nothing_and_completes()
    {
        using var t = new ApiTree();
        t.Reply("GET", "/users/self/schedule/today", ScriptedReply.Json("[]"));

        var (_, completions) = await ApiCalls.All["GetScheduleToday"].Run(t);

        Assert.Equal(1, completions);
        Assert.Empty(t.Model.sScheduleTodResDataHelper!);
        Assert.Empty(t.Model.sScheduleTodResData);
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
    }

    /// <summary>
    /// Each row gives a status, whether it signs the student out and how many completions follow. A
    /// 401 signs out, and only the 200 completes.
    /// </summary>
    [Theory]
    [InlineData(200, false, 1)]
    [InlineData(401, true, 0)]
    [InlineData(500, false, 0)]
    [InlineData(0, false, 0)]
    public async Task A_refresh_of_today_shows_no_loader_and_ends_the_pull_to_refresh_on_every_reply(int status, bool signsOut, int completes)
    {
        using var t = new ApiTree();
        // Status 0 is not an HTTP status here; it selects a dropped connection, so no reply
        // arrives at all.
        t.Http.Fallback = status == 0 ? ScriptedReply.Dropped() : ScriptedReply.Json("[]", status);
        // The pull has to be under way before the fetch, or finding it ended afterwards would
        // prove nothing.
        t.BeginPullRefresh();

        var completions = 0;
        var step = t.Student.GetScheduleToday(() => completions++, true);
        var task = t.Student.StartTask(step);
        // Checked straight after StartTask, the point at which a fetch that is not a refresh
        // already shows its loader.
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        await t.PumpUntil(() => task.IsFinished);

        Assert.False(t.PullRefreshing);
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        Assert.Equal(signsOut ? 1 : 0, t.SignOuts);
        Assert.Equal(completes, completions);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public async Task A_failed_fetch_of_today_hides_its_loader_too(int status)
    {
        using var t = new ApiTree();
        // Neither row reaches the completion, so hiding the loader cannot depend on the success
        // path.
        t.Http.Fallback = status == 0 ? ScriptedReply.Dropped() : ScriptedReply.Json("[]", status);

        await ApiCalls.All["GetScheduleToday"].Run(t);

        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
    }

    [Fact]
    public async Task A_lesson_whose_students_cannot_be_read_is_left_out_and_the_rest_of_the_day_kept()
    {
        using var t = new ApiTree();
        // Three cases in one day: a readable list, a text that is no list, and no students key.
        // Only the second is dropped; lesson 3 stays, since missing students are not an error.
        const string body = "[{\"id\":1,\"students\":[{\"id\":2}]},{\"id\":2,\"students\":\"not a list\"},{\"id\":3}]";
        t.Reply("GET", "/users/self/schedule/today", ScriptedReply.Json(body));

        var (_, completions) = await ApiCalls.All["GetScheduleToday"].Run(t);

        Assert.Equal(1, completions);
        Assert.Equal([1, 3], t.Model.sScheduleTodResData.Select(l => l.id));
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        Assert.Contains(t.Log.Lines, l => l == "Lesson left out, its students do not read: id 2");
        // The dropped lesson is reported as a log line, not as an error.
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(0, "/users/self/schedule/week/prev")]
    [InlineData(1, "/users/self/schedule/week/current")]
    [InlineData(2, "/users/self/schedule/week/next")]
    public async Task A_week_fetch_asks_for_its_week_and_shows_then_hides_only_its_own_loader(int week, string path)
    {
        using var t = new ApiTree();
        t.Reply("GET", path, ScriptedReply.Json(Week));
        // The position in this array is also the week argument: 0 is the previous week, 1 the
        // current and 2 the next.
        var loaders = t.View.sScheduleLoaderHelper.Select(l => l.Node).ToArray();
        // Stays null until the completion runs, so a completion that never came fails the
        // comparison below instead of passing unnoticed.
        bool[]? shownAtCompletion = null;
        var step = t.Schedule.GetSSchedule(() => shownAtCompletion = loaders.Select(n => n.ActiveSelf).ToArray(), false, week);

        var task = t.Schedule.StartTask(step);
        // The expected flags are true at the week's own index alone; week 1 gives false, true,
        // false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == week), loaders.Select(n => n.ActiveSelf));
        await t.PumpUntil(() => task.IsFinished);

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == week), shownAtCompletion!);
        Assert.All(loaders, n => Assert.False(n.ActiveSelf));
        Assert.Equal(ApiTree.BaseRoute + path, Assert.Single(t.Http.Requests).Url);
        Assert.Empty(t.Log.Lines);
    }

    [Fact]
    public async Task A_week_is_read_directly_with_its_lessons_and_their_students()
    {
        using var t = new ApiTree();
        t.Http.Fallback = ScriptedReply.Json(Week);

        await ApiCalls.All["GetSSchedule1"].Run(t);

        var week = t.Model.sScheduleResData!;
        Assert.Equal(2, week.count);
        Assert.Equal(("2026-12-21", "2026-12-27"), (week.week.date_beg, week.week.date_end));
        Assert.Equal("2026-12-28", week.next_week.date_beg);
        Assert.Equal("2026-12-14", week.prev_week.date_beg);
        Assert.Equal(["A", "B"], week.events[0].students!.Select(s => s.full_name));
        Assert.Equal(["https://l"], week.events[0].links);
        // A missing list reads as an empty array here, unlike today's conversion, where a lesson
        // without students gets null.
        Assert.Empty(week.events[1].students!);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(502, false)]
    [InlineData(503, false)]
    [InlineData(401, true)]
    [InlineData(0, false)]
    [InlineData(200, false)]
    public async Task A_failed_week_fetch_ends_its_loader_and_leaves_the_week_unchanged(int status, bool signsOut)
    {
        using var t = new ApiTree();
        // Kept as a reference, so the check at the end fails even if a failed fetch stored a new
        // object with equal contents.
        var previous = t.Model.sScheduleResData;
        // The 200 row sends JSON that breaks off after a key, a success status with an unreadable
        // body, and it must end like the failures. The other statuses carry a valid week, so it is
        // the status that keeps it out of the model.
        t.Http.Fallback = status switch
        {
            0 => ScriptedReply.Dropped(),
            200 => ScriptedReply.Json("{\"week\":"),
            _ => ScriptedReply.Json(Week, status),
        };

        var (_, completions) = await ApiCalls.All["GetSSchedule1"].Run(t);

        Assert.Equal(0, completions);
        Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        Assert.Same(previous, t.Model.sScheduleResData);
        Assert.Equal(signsOut ? 1 : 0, t.SignOuts);
    }

    [Fact]
    public async Task Each_week_task_ends_its_own_loader_and_leaves_todays_pull_to_refresh_alone()
    {
        using var t = new ApiTree();
        // The delays of 200 and 600 ms leave a gap in which the first week is finished and the
        // second still in flight; the checks in the middle depend on it.
        t.Reply("GET", "/users/self/schedule/week/prev", new ScriptedReply { Body = System.Text.Encoding.UTF8.GetBytes(Week), Delay = TimeSpan.FromMilliseconds(200) });
        t.Reply("GET", "/users/self/schedule/week/next", new ScriptedReply { Body = System.Text.Encoding.UTF8.GetBytes(Week), Delay = TimeSpan.FromMilliseconds(600) });
        t.BeginPullRefresh();

        var first = t.Schedule.StartTask(t.Schedule.GetSSchedule(() => { }, false, 0));
        // This call passes true where the other passes false, so the two tasks carry different
        // flags. Its loader shows all the same, unlike in a refresh of today.
        var second = t.Schedule.StartTask(t.Schedule.GetSSchedule(() => { }, true, 2));
        Assert.True(t.View.sScheduleLoaderHelper[2].Node.ActiveSelf);
        await t.PumpUntil(() => first.IsFinished);

        // The first task ends by its own flags, whatever was begun after it; today's pull is not a week's.
        Assert.True(t.PullRefreshing);
        Assert.False(t.View.sScheduleLoaderHelper[0].Node.ActiveSelf);
        Assert.True(t.View.sScheduleLoaderHelper[2].Node.ActiveSelf);

        await t.PumpUntil(() => second.IsFinished);
        Assert.False(t.View.sScheduleLoaderHelper[2].Node.ActiveSelf);
        Assert.True(t.PullRefreshing);
    }

    [Fact]
    public async Task Each_week_completion_sees_its_own_week_in_the_model()
    {
        using var t = new ApiTree();
        // Puts a letter in place of the begin date, so each week's reply can be told apart once it
        // is in the model.
        string Body(string beg) => Week.Replace("2026-12-21", beg, StringComparison.Ordinal);
        t.Reply("GET", "/users/self/schedule/week/prev", ScriptedReply.Json(Body("P")));
        t.Reply("GET", "/users/self/schedule/week/current", ScriptedReply.Json(Body("C")));
        t.Reply("GET", "/users/self/schedule/week/next", ScriptedReply.Json(Body("N")));
        // Pairs the week asked for with the date found in the shared model at completion. The
        // weeks overwrite one another there, so a late callback would see a different letter.
        var built = new List<(int, string)>();

        var tasks = Enumerable.Range(0, 3)
            .Select(i => t.Schedule.StartTask(t.Schedule.GetSSchedule(() => built.Add((i, t.Model.sScheduleResData!.week.date_beg)), false, i)))
            .ToArray();
        await t.PumpUntil(() => tasks.All(x => x.IsFinished));

        // Sorted by week first, because the order in which the three replies complete is not what
        // is being checked.
        Assert.Equal([(0, "P"), (1, "C"), (2, "N")], built.OrderBy(b => b.Item1));
    }

    [Fact]
    public void The_today_record_writes_back_every_field_in_declared_order()
    {
        // The keys stand in the order the record is written in, so comparing whole strings catches
        // a field that is lost, renamed or moved. A field added to the record belongs here too.
        const string lesson = "{\"id\":1,\"control_point_id\":2,\"control_point_name\":\"n\",\"control_point_address\":\"a\",\"room\":\"r\",\"teacher_id\":3,\"teacher_name\":\"t\",\"src_jpg\":\"s\",\"booking_users_id\":4,\"date_event\":\"2026-12-23\",\"time_beg\":\"09:00\",\"time_end\":\"10:00\",\"color\":\"#ff0000\",\"name\":\"Math\",\"students\":[{\"id\":5,\"src_jpg\":\"p\",\"full_name\":\"F\",\"short_name\":\"S\"}],\"has_checkin\":true,\"description\":\"d\",\"min_age\":6,\"max_age\":9,\"bonus\":10,\"bonus_name\":\"b\",\"links\":[\"x\",\"y\"]}";
        // Same path as the fetch: rewrite the arrays, wrap, read. The lesson needs its own
        // brackets because this path reads an array.
        var helper = JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(JsonHelper.FixJsonArrays("[" + lesson + "]", true)))!.Single();

        var converted = new SScheduleTodResData(helper);

        Assert.Equal(lesson, JsonRecords.Write(converted));
        Assert.Same(helper.links, converted.links);
        // Reading the lesson straight into the record, without the string detour, has to give the
        // same text again.
        Assert.Equal(lesson, JsonRecords.Write(JsonRecords.Read<SScheduleTodResData>(lesson)));
    }
}
