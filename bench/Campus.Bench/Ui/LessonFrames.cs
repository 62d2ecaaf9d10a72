using System.Diagnostics;
using System.Globalization;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Testing;

namespace Campus.Bench.Ui;

/// <summary>
/// A measured run, not a BenchmarkDotNet one: the app's real layout in the headless host runs frames
/// on the wall clock, back to back, while a long list of lessons arrives from a scripted reply for
/// today's page and for one day of the week. It reports the longest frame (update, layout and draw
/// list) from the opening until the cards settle, and then over 120 frames that each scroll the list
/// to its end, so that cards are built on as fast as they can be. The anchor, a list of 12 lessons,
/// is measured in the same run. Each opening starts from an empty list.
/// <c>dotnet run -c Release --project bench/Campus.Bench -- lesson-frames [COUNT...]</c>
/// </summary>
internal static class LessonFrames
{
    private const int Rounds = 3;

    // Frames run after the last card came, so that the cost of a frame over the whole list counts too.
    private const int SettleFrames = 30;

    // Frames that scroll the list to its end, one step each, building on as the student would.
    private const int ScrollFrames = 120;

    public static void Run(int[]? counts = null)
    {
        DebugLog.Default = new QuietLog();
        var http = new ScriptedHttpHandler { Fallback = ScriptedReply.Json("[]") };
        var host = Host(http);
        var app = host.Root.Find<MainApplication>()!;
        var lessons = app.controller.setSScheduleDataController;
        var monday = DateTime.Today.AddDays(-(((int)DateTime.Today.DayOfWeek + 6) % 7));

        Console.WriteLine("list                  lessons  opening: longest frame (median, worst round), cards  scrolling 120 frames: longest frame (median, worst), cards");
        foreach (var count in counts ?? [12, 1_000, 10_000])
        {
            var today = "[" + string.Join(",", Enumerable.Range(1, count).Select(i => Lesson(i, DateTime.Today))) + "]";
            Report("today's page", count, host, () =>
            {
                app.view.sSchedule.SetActive(false);
                app.view.sProfile.SetActive(true);
                http.Fallback = ScriptedReply.Json(today);
                lessons.UpdateSScheduleTodData();
            }, () => lessons.sScheduleTodList, () => ProfileScroll(app.view), () =>
            {
                http.Fallback = ScriptedReply.Json("[]");
                lessons.UpdateSScheduleTodData();
            });

            var week = "{\"count\":" + count + ",\"week\":{\"date_beg\":\"" + Iso(monday) + "\",\"date_end\":\"\"},\"next_week\":{},\"prev_week\":{},\"events\":["
                + string.Join(",", Enumerable.Range(1, count).Select(i => Lesson(i, monday.AddDays(2)))) + "]}";
            Report("one day of the week", count, host, () =>
            {
                app.view.sProfile.SetActive(false);
                app.view.sSchedule.SetActive(true);
                http.Fallback = ScriptedReply.Json(week);
                lessons.UpdateSScheduleData(1);
            }, () => lessons.sScheduleList, () => lessons.sScheduleList.Count > 0 ? ScrollOf(lessons.sScheduleList[0]) : null, () =>
            {
                http.Fallback = ScriptedReply.Json("{\"week\":{\"date_beg\":\"" + Iso(monday) + "\"},\"events\":[]}");
                lessons.UpdateSScheduleData(1);
            });
        }
    }

    private static void Report(string name, int count, HeadlessHost host, Action open, Func<List<UiNode>> cards, Func<UiScrollView?> scroll, Action reset)
    {
        var opening = new List<double>();
        var scrolling = new List<double>();
        var (built, scrolledTo) = (0, 0);
        for (var round = 0; round < Rounds + 1; round++)
        {
            reset();
            host.Advance(0.5);
            var (openMax, openCards) = Measure(host, open, cards, null);
            var (scrollMax, scrollCards) = Measure(host, null, cards, scroll);
            if (round == 0)
            {
                continue; // warm-up: first use of each path
            }

            opening.Add(openMax);
            scrolling.Add(scrollMax);
            (built, scrolledTo) = (openCards, scrollCards);
        }

        opening.Sort();
        scrolling.Sort();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-20} {count,8:N0}  {opening[Rounds / 2],8:F2} ms, worst {opening[^1],6:F2} ms, {built,6:N0} cards  {scrolling[Rounds / 2],8:F2} ms, worst {scrolling[^1],6:F2} ms, {scrolledTo,6:N0} cards"));
    }

    // The longest frame from the opening (or the first scroll step) until the cards settle, and the cards then built.
    private static (double Max, int Cards) Measure(HeadlessHost host, Action? open, Func<List<UiNode>> cards, Func<UiScrollView?>? scroll)
    {
        var tree = host.Tree;
        var clock = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        open?.Invoke();
        var max = frame.Elapsed.TotalMilliseconds;
        var settled = 0;
        var seen = -1;
        var frames = 0;
        while (scroll != null ? frames < ScrollFrames : settled < SettleFrames)
        {
            frame.Restart();
            scroll?.Invoke()?.ScrollToBottom();
            host.Clock.Advance(1 / 60.0);
            tree.Frame(1 / 60f);
            tree.BuildDrawList();
            max = Math.Max(max, frame.Elapsed.TotalMilliseconds);
            frames++;
            var now = cards().Count;
            settled = now > 0 && now == seen ? settled + 1 : 0;
            seen = now;
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException("the list was never built");
            }
        }

        return (max, cards().Count);
    }

    private static UiScrollView? ScrollOf(UiNode card)
    {
        for (var n = card.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<UiScrollView>() is { } s)
            {
                return s;
            }
        }

        return null;
    }

    private static UiScrollView? ProfileScroll(Campus.App.View.MainView view) => view.sPullRefresh.Node.GetComponent<UiScrollView>();

    private static HeadlessHost Host(ScriptedHttpHandler http)
    {
        var layout = new LayoutOptions
        {
            BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Layout"),
            Assemblies = [typeof(MainApplication).Assembly],
        };
        var host = HeadlessHost.FromLayout(layout, "main.xml", new HeadlessOptions
        {
            LoadImmediately = false,
            Services = s => s
                .With<IWebRequestFactory>(new HttpWebRequestFactory(http))
                .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"))),
        });
        host.Load();
        host.Advance(3);
        var app = host.Root.Find<MainApplication>()!;
        app.view.gRegistration.SetActive(false);
        app.view.rSplash.SetActive(false);
        app.view.gStudentProfile.SetActive(true);
        host.Node("sProfileTodayPage").SetActive(true);
        host.Advance(0.5);
        return host;
    }

    private static string Iso(DateTime d) => d.ToString("yyyy-MM-dd'T'00:00:00", CultureInfo.InvariantCulture);

    // One lesson as the server sends it.
    private static string Lesson(int i, DateTime day) => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{"id":{{i}},"control_point_address":"12 Khreshchatyk St","room":"Room {{i}}","teacher_name":"Olena Kovalenko","src_jpg":"","date_event":"{{Iso(day)}}","time_beg":"09:30:00","time_end":"11:00:00","color":"{{(i % 2 == 0 ? "#4A90D9" : "E67E22")}}","name":"Lesson {{i}}","students":[{"id":1},{"id":2}],"has_checkin":false,"description":"Conversation and grammar, unit 7.","bonus":10,"bonus_name":"Campus coins","links":["https://zoom.us/j/5550001111","https://campus.example/robotics"]}""");

    // Like the app's file log, which only queues a line for its writer thread: a reply's body logged
    // in the completion is neither decoded nor joined to its prefix on the UI thread.
    private sealed class QuietLog : IDebugLog
    {
        public void Write(string line)
        {
        }

        public void Write(string prefix, string body)
        {
        }

        public void Write(string prefix, ReadOnlyMemory<byte> utf8Body)
        {
        }
    }
}
