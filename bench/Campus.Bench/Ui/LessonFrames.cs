using System.Diagnostics;
using System.Globalization;
using Campus.App.Model;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;

namespace Campus.Bench.Ui;

/// <summary>
/// A measured run, not a BenchmarkDotNet one: the app's real layout in the headless host runs frames
/// on the wall clock, back to back, while a long list of lessons is built for today's page and for one
/// day of the week; it reports the longest frame (update, layout and draw list) from the completion's
/// call until the list is built and has settled. The anchor, a day of 12 lessons, is measured in the
/// same run. <c>dotnet run -c Release --project bench/Campus.Bench -- lesson-frames</c>
/// </summary>
internal static class LessonFrames
{
    private const int Rounds = 3;

    // Frames run after the last card is in, so the cost of a frame over the whole list counts too.
    private const int SettleFrames = 30;

    public static void Run(int[]? counts = null)
    {
        DebugLog.Default = new QuietLog();
        var http = new ScriptedHttpHandler { Fallback = ScriptedReply.Json("[]") };
        var host = Host(http);
        var app = host.Root.Find<MainApplication>()!;
        var lessons = app.controller.setSScheduleDataController;
        var monday = DateTime.Today.AddDays(-(((int)DateTime.Today.DayOfWeek + 6) % 7));

        Console.WriteLine("list                      lessons   frames  longest frame (median of rounds, worst round)  fetch to built");
        foreach (var count in counts ?? [12, 1_000, 10_000])
        {
            var today = "[" + string.Join(",", Enumerable.Range(1, count).Select(i => Lesson(i, DateTime.Today))) + "]";
            Report("today's page", count, host, () =>
            {
                app.view.sSchedule.SetActive(false);
                app.view.sProfile.SetActive(true);
                http.Fallback = ScriptedReply.Json(today);
                lessons.UpdateSScheduleTodData();
            }, () => lessons.sScheduleTodList.Count == 2 * count);

            var week = "{\"count\":" + count + ",\"week\":{\"date_beg\":\"" + Iso(monday) + "\",\"date_end\":\"\"},\"next_week\":{},\"prev_week\":{},\"events\":["
                + string.Join(",", Enumerable.Range(1, count).Select(i => Lesson(i, monday.AddDays(2)))) + "]}";
            Report("one day of the week", count, host, () =>
            {
                app.view.sProfile.SetActive(false);
                app.view.sSchedule.SetActive(true);
                http.Fallback = ScriptedReply.Json(week);
                lessons.UpdateSScheduleData(1);
            }, () => lessons.sScheduleList.Count == 2 * count);
        }
    }

    private static void Report(string name, int count, HeadlessHost host, Action build, Func<bool> built)
    {
        var longest = new List<double>();
        var total = new List<double>();
        var frames = 0;
        for (var round = 0; round < Rounds + 1; round++)
        {
            var (max, n, elapsed) = Measure(host, build, built);
            if (round == 0)
            {
                continue; // warm-up: first use of each path
            }

            longest.Add(max);
            total.Add(elapsed);
            frames = n;
        }

        longest.Sort();
        total.Sort();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-24} {count,8:N0}  {frames,7}  {longest[Rounds / 2],8:F2} ms, worst {longest[^1],6:F2} ms  {total[Rounds / 2],12:F1} ms"));
    }

    private static (double Max, int Frames, double Elapsed) Measure(HeadlessHost host, Action build, Func<bool> built)
    {
        var tree = host.Tree;
        var clock = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        build();
        tree.Frame(1 / 60f);
        tree.BuildDrawList();
        var max = frame.Elapsed.TotalMilliseconds;
        var frames = 1;
        var settled = 0;
        double elapsed = 0;
        while (settled < SettleFrames)
        {
            frame.Restart();
            host.Clock.Advance(1 / 60.0);
            tree.Frame(1 / 60f);
            tree.BuildDrawList();
            max = Math.Max(max, frame.Elapsed.TotalMilliseconds);
            frames++;
            if (built())
            {
                if (settled++ == 0)
                {
                    elapsed = clock.Elapsed.TotalMilliseconds;
                }
            }

            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                throw new TimeoutException("the list was never built");
            }
        }

        return (max, frames - SettleFrames, elapsed);
    }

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

    private sealed class QuietLog : IDebugLog
    {
        public void Write(string line) => Console.Error.WriteLine(line.Length > 200 ? line[..200] : line);
    }
}
