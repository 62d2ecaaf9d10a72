/*
 * Feeds the day and week views with lesson data that is wrong in type, text or structure, and
 * checks that the readable lessons are still shown and the host records no error. Most tests
 * script a reply, open the view and read the card titles. Each lesson shown takes two neighbouring
 * places in a card list, the short card first and the full card after it, so even indexes give one
 * title for each lesson. Further tests cover a very full week and links handed to a real desktop
 * opener.
 */
using System.Text.Json.Nodes;
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Links;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

public sealed class BadLessonInputTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string Current = "/users/self/schedule/week/current";

    /// <summary>
    /// Eleven keys with five odd values each, and five special rows, make 60 cases. The nodes are
    /// created inside the loop because a JsonNode can have only one parent.
    /// </summary>
    public static TheoryData<string, JsonNode?> BadFields
    {
        get
        {
            var data = new TheoryData<string, JsonNode?>();
            foreach (var key in new[] { "id", "name", "time_beg", "time_end", "color", "links", "students", "has_checkin", "bonus", "src_jpg", "date_event" })
            {
                data.Add(key, null);
                data.Add(key, new JsonObject { ["x"] = 1 });
                data.Add(key, new JsonArray(1, "two", null));
                data.Add(key, 12.5);
                data.Add(key, "text");
            }

            data.Add("name", new string('N', 10_000));
            data.Add("color", "#GG0000");
            data.Add("color", "zz");
            data.Add("time_beg", "0930");
            // A list that mixes links of unwanted kinds with entries that are not text at all.
            data.Add("links", new JsonArray("javascript:alert(1)", "file:///etc/passwd", "not an address", 7, null));
            return data;
        }
    }

    /// <summary>
    /// Nothing is asserted about the bad lesson itself, since some rows are still readable: "text"
    /// is a fine name. The rule is only that its neighbours survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task A_bad_field_in_one_lesson_leaves_the_other_lessons_of_the_week_shown(string key, JsonNode? value)
    {
        using var t = TestApp.SignedIn();
        var bad = Lesson(1, "Bad", "2026-12-22", (key, value));
        // The bad lesson stands between two good ones and shares its day with the first, so a
        // reader that stops at it would lose the last.
        t.Reply(Current, Week("2026-12-21", Lesson(2, "Good", "2026-12-22"), bad, Lesson(3, "Also good", "2026-12-24")));

        await t.OpenWeek();

        Assert.Empty(t.Host.Errors);
        // All seven days are still built, whichever field was bad.
        Assert.Equal(7, t.Slides(1).Count);
        var titles = t.Lessons.sScheduleList.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)).ToList();
        Assert.Contains("Good", titles);
        Assert.Contains("Also good", titles);
    }

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task A_bad_field_in_todays_lessons_leaves_the_others_shown(string key, JsonNode? value)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(2, "Good"), Lesson(1, "Bad", with: (key, value)), Lesson(3, "Also good")));

        await t.OpenToday();

        Assert.Empty(t.Host.Errors);
        // The loader must be gone too; a build that broke off halfway could leave it covering the
        // cards.
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        var titles = t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)).ToList();
        Assert.Contains("Good", titles);
        Assert.Contains("Also good", titles);
    }

    // JSON escapes that stand for no text: a lone low or high surrogate, or a pair in the wrong order.
    // Each goes into one lesson's text, nested ones included; the lesson is left out as any other
    // unreadable lesson is, and the others are built.
    public static TheoryData<string, string> EscapesThatAreNoText()
    {
        // The backslashes are doubled in the source, so each row holds the escape as written
        // characters, not as a surrogate. Four escapes in four keys make 16 rows.
        var data = new TheoryData<string, string>();
        foreach (var escape in new[] { "\\udc00", "\\ud800", "\\udc00\\ud800", "x\\ud83d" })
        {
            foreach (var key in new[] { "name", "description", "students", "links" })
            {
                data.Add(key, escape);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EscapesThatAreNoText))]
    public async Task A_lesson_holding_an_escape_that_is_no_text_is_left_out_of_the_day_and_the_week(string key, string escape)
    {
        // BROKEN is a marker that is swapped for the escape only after the reply has been
        // serialized. Put into the node directly, the backslash would itself be escaped and the
        // reader would see ordinary text.
        JsonNode value = key switch
        {
            "students" => new JsonArray(new JsonObject { ["id"] = 4, ["full_name"] = "BROKEN" }),
            "links" => new JsonArray("https://campus.example/BROKEN"),
            _ => "Lesson BROKEN",
        };
        // A function rather than a variable, so the day's reply and the week's reply each get
        // lesson objects of their own.
        JsonObject[] Lessons() => [Lesson(2, "Good"), Lesson(1, "Bad", with: (key, value)), Lesson(3, "Also good")];
        using var t = TestApp.SignedIn(script: a =>
        {
            a.Reply(TodayPath, Today(Lessons()).Replace("BROKEN", escape, StringComparison.Ordinal));
            a.Reply(Current, Week("2026-12-21", Lessons()).Replace("BROKEN", escape, StringComparison.Ordinal));
        });

        // The profile opens on today's lessons: the start-up's own read is the day's.
        await t.Idle();
        await t.OpenWeek();

        Assert.Empty(t.Host.Errors);
        // Positions 0 and 2 are the short cards of the two lessons left; a third title would mean
        // that the broken lesson was built.
        Assert.Equal(["Good", "Also good"], t.TodayCards.Where((_, i) => i % 2 == 0).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        Assert.Equal(["Good", "Also good"], t.Lessons.sScheduleList.Where((_, i) => i % 2 == 0).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));

        // One line for the day and one for the week; a broken student reads as a lesson whose students do not.
        Assert.Equal(2, t.Log.Lines.Count(l => l.StartsWith("Lesson left out, ", StringComparison.Ordinal) && l.EndsWith(": id 1", StringComparison.Ordinal)));
    }

    // Whole replies built to trip the second, lesson-by-lesson reading; "BROKEN" becomes a lone surrogate.
    public static TheoryData<string, string, string[]> HostileBodies()
    {
        const string broken = "x\\udc00";
        // The lesson with a broken name is in every row, so the first reading fails and the
        // lesson-by-lesson one has to take over. Where it is used more than once it is cloned, as
        // a node cannot sit in two replies.
        var bad = Lesson(9, "Bad", "2026-12-22", ("name", "BROKEN"));
        var oddKey = Lesson(1, "Odd key", "2026-12-22", ("BROKEN", 1));
        // Puts a second list in front of the real one, giving events with "Earlier" and then
        // events with "Later" and the bad lesson. Replace does not search its own output, so the
        // inserted key is not expanded again.
        var twoLists = Week("2026-12-21", Lesson(3, "Later", "2026-12-22"), bad.DeepClone().AsObject())
            .Replace("\"events\":[", "\"events\":[" + Lesson(2, "Earlier", "2026-12-22").ToJsonString() + "],\"events\":[", StringComparison.Ordinal);
        return new()
        {
            // A key that decodes to no text is no key of ours: skipped like any unknown key.
            { "today", Today(oddKey, bad.DeepClone().AsObject()).Replace("BROKEN", broken, StringComparison.Ordinal), ["Odd key"] },
            { "week", Week("2026-12-21", oddKey.DeepClone().AsObject(), bad.DeepClone().AsObject()).Replace("BROKEN", broken, StringComparison.Ordinal), ["Odd key"] },

            // Repeated events lists: the last one counts, as for every repeated key, cut down alike.
            { "week", twoLists.Replace("BROKEN", broken, StringComparison.Ordinal), ["Later"] },

            // The week itself does not read: nothing is built.
            { "week", Week("2026-12-BROKEN", Lesson(4, "Good", "2026-12-22"), bad.DeepClone().AsObject()).Replace("BROKEN", broken, StringComparison.Ordinal), [] },

            // A body that is no JSON after its lessons is not cut into lessons either.
            { "today", Today(Lesson(5, "Good"), bad.DeepClone().AsObject()).Replace("BROKEN", broken, StringComparison.Ordinal) + "]", [] },
        };
    }

    /// <summary>
    /// The titles are compared as a whole and in order, so an empty list in a row means that no
    /// card at all may be built, even though the reply holds a good lesson.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileBodies))]
    public async Task Hostile_lesson_replies_build_the_lessons_that_read_and_raise_nothing(string view, string body, string[] titles)
    {
        using var t = TestApp.SignedIn();
        t.Reply(view == "today" ? TodayPath : Current, body);

        await (view == "today" ? t.OpenToday() : t.OpenWeek());

        Assert.Empty(t.Host.Errors);
        var cards = view == "today" ? t.TodayCards : t.Lessons.sScheduleList;
        Assert.Equal(titles, cards.Where((_, i) => i % 2 == 0).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
    }

    /// <summary>
    /// The lesson's own date is valid in all three cases, so only the week's first day can stop the
    /// build. The last value has the shape of a date, but month 13.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("2026-13-45")]
    public async Task A_week_whose_first_day_is_not_a_date_builds_nothing_and_says_so_in_the_log(string dateBeg)
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(dateBeg, Lesson(1, date: "2026-12-22")));

        await t.OpenWeek();

        Assert.Empty(t.Host.Errors);
        // Without a first day not even empty day slides are made, unlike a single bad lesson,
        // which costs no slide.
        Assert.Empty(t.Slides(1));
        Assert.Contains(t.Log.Lines, l => l.StartsWith("Schedule week without a readable first day", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Five_hundred_events_in_a_week_are_all_built()
    {
        using var t = TestApp.SignedIn();
        // 21 + i % 7 spreads the lessons over the seven days from the 21st to the 27th. 500 is 7 ×
        // 71 + 3, so three days get 72 lessons and four get 71.
        var events = Enumerable.Range(1, 500).Select(i => Lesson(i, "L" + i, $"2026-12-{21 + (i % 7)}T00:00:00")).ToArray();
        t.Reply(Current, Week("2026-12-21", events));

        await t.OpenWeek();

        // Each day's cards are built as far as the student can reach, the rest while the day scrolls.
        foreach (var slide in t.Slides(1))
        {
            // The limit of 100 steps for each slide turns a build that never finishes into a
            // failed assertion instead of an endless loop.
            for (var i = 0; i < 100 && t.Lessons.IsBuilding; i++)
            {
                slide.Find<Campus.Ui.Elements.UiScrollView>()!.ScrollToBottom();
                t.Host.Step();
            }
        }

        Assert.Empty(t.Host.Errors);
        Assert.False(t.Lessons.IsBuilding);
        // 500 lessons with a short and a full card each.
        Assert.Equal(1000, t.Lessons.sScheduleList.Count);
    }

    [Fact]
    public async Task A_link_the_desktop_opener_refuses_is_never_handed_to_the_handler()
    {
        // The handler below is a shell script that needs Unix file permissions, so on Windows the
        // test ends without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new Support.TempDataFolder();
        var record = Path.Combine(folder.Parent, "opened.txt");
        var handler = Path.Combine(folder.Parent, "handler.sh");
        // Appends its first argument as a line of the record, so each link that gets through
        // leaves a trace, and a refused one that slipped by would show as an extra line.
        await File.WriteAllTextAsync(handler, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{record}'\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var t = TestApp.SignedIn(links: new DesktopLinkOpener(handler));
        // One lesson for each link, with ids 1 to 4; the only acceptable link comes last, after
        // the refused ones have been clicked.
        var lessons = new[] { "javascript:alert(1)", "file:///etc/passwd", "not an address", "https://campus.example/ok" }
            .Select((link, i) => Lesson(i + 1, with: ("links", new JsonArray(link)))).ToArray();
        t.Reply(TodayPath, Today(lessons));
        await t.OpenToday();

        for (var i = 0; i < lessons.Length; i++)
        {
            // The full cards are at 1, 3, 5 and 7, and the link button is on the full card, which
            // is switched on before the click.
            t.TodayCards[(2 * i) + 1].SetActive(true);
            Element(t.TodayCards[(2 * i) + 1], SScheduleEnum.sScheduleEnum.lesson_link).GetComponent<UiButton>()!.Click();
        }

        var giveUp = DateTime.UtcNow.AddSeconds(10);
        // The handler is a separate process, so its record appears some time after the click. The
        // wait gives up after 10 seconds, and then reading the missing file fails the test.
        while (!File.Exists(record) && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(10);
        }

        // The file can exist before its line is written, and a wrongly opened link might be
        // recorded late; this pause gives both time to show up.
        await Task.Delay(100);
        Assert.Equal(["https://campus.example/ok"], await File.ReadAllLinesAsync(record));
    }
}
