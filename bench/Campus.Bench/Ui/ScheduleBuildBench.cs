using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Campus.App.Controller.SSchedule;
using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Headless;
using Campus.Ui.Layout;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Testing;

namespace Campus.Bench.Ui;

/// <summary>
/// Building the lesson pages on the app's real layout in the headless host: today's page with 12
/// lessons (24 cards), and one week of 40 lessons (80 cards, 7 day toggles, 7 slides), each followed
/// by the layout pass that places them. Each build first destroys the previous one, as a refresh does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScheduleBuildBench
{
    private HeadlessHost _host = null!;
    private SetSScheduleDataController _lessons = null!;
    private MainModel _model = null!;
    private List<SScheduleTodResData> _today = null!;
    private SScheduleResData _week = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Set before the host exists, so that lines logged while the app loads are dropped too.
        DebugLog.Default = new QuietLog();
        var layout = new LayoutOptions
        {
            BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Layout"),
            Assemblies = [typeof(MainApplication).Assembly],
        };
        // Requests without a scripted reply get an empty JSON array, so the app starts without a
        // server.
        var http = new ScriptedHttpHandler { Fallback = ScriptedReply.Json("[]") };
        _host = HeadlessHost.FromLayout(layout, "main.xml", new HeadlessOptions
        {
            LoadImmediately = false,
            Services = s => s
                .With<IWebRequestFactory>(new HttpWebRequestFactory(http))
                .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"))),
        });
        _host.Load();
        _host.Advance(3);
        var app = _host.Root.Find<MainApplication>()!;
        _model = app.model;
        _lessons = app.controller.setSScheduleDataController;
        app.view.gRegistration.SetActive(false);
        app.view.gStudentProfile.SetActive(true);
        app.view.sSchedule.SetActive(true);

        // Steps back to this week's Monday. DayOfWeek counts from Sunday as 0, so Wednesday (3)
        // gives (3 + 6) % 7 = 2 days back and Sunday gives 6.
        var monday = DateTime.Today.AddDays(-(((int)DateTime.Today.DayOfWeek + 6) % 7));
        _today = [.. Enumerable.Range(1, 12).Select(i => Lesson(i, DateTime.Today))];
        // The remainder i % 7 spreads the 40 lessons over the week: Tuesday to Saturday get six
        // each, Sunday and Monday five.
        _week = new SScheduleResData
        {
            week = new SScheduleWeekData { date_beg = Iso(monday) },
            events = [.. Enumerable.Range(1, 40).Select(i => Lesson(i, monday.AddDays(i % 7)))],
        };
        // One build of each page up front, so that the first measured run also has old nodes to
        // destroy.
        TodayPage();
        WeekPage();
    }

    [Benchmark]
    public int TodayPage()
    {
        Destroy(_lessons.sScheduleTodList);
        _model.sScheduleTodResData = _today;
        _lessons.SetSScheduleTodData();
        _host.Tree.LayoutNow();
        return _lessons.sScheduleTodList.Count;
    }

    [Benchmark]
    public int WeekPage()
    {
        Destroy(_lessons.sScheduleList);
        Destroy(_lessons.sScheduleDaysList);
        Destroy(_lessons.sScheduleSlideList);
        _model.sScheduleResData = _week;
        _lessons.SetSScheduleData(1);
        _host.Tree.LayoutNow();
        return _lessons.sScheduleList.Count;
    }

    /// <summary>The anchor: one frame of the built week with nothing changed, drawing included.</summary>
    [Benchmark]
    public int Frame()
    {
        _host.Tree.Frame(1 / 60f);
        return _host.Tree.BuildDrawList().Count;
    }

    /// <summary>A frame that switches the colour scheme (light and dark in turn) and draws it.</summary>
    [Benchmark]
    public int ThemeSwitchFrame()
    {
        var tree = _host.Tree;
        tree.ColorScheme = tree.ColorScheme == Campus.Ui.Rendering.UiColorScheme.Dark ? Campus.Ui.Rendering.UiColorScheme.Light : Campus.Ui.Rendering.UiColorScheme.Dark;
        tree.Frame(1 / 60f);
        return tree.BuildDrawList().Count;
    }

    /// <summary>A frame that takes one zoom step (100 % and 110 % in turn), reflows the whole layout and draws it.</summary>
    [Benchmark]
    public int ZoomStepFrame()
    {
        var tree = _host.Tree;
        tree.StepZoom(tree.Zoom > 1 ? -1 : 1);
        tree.Frame(1 / 60f);
        return tree.BuildDrawList().Count;
    }

    /// <summary>
    /// A frame in which the window crosses the breakpoint (a phone-shaped and a 16:9 window in turn): the
    /// nodes swap to their other places, the week's seven slides stand side by side or paged, and it is drawn.
    /// </summary>
    [Benchmark]
    public int ResizeAcrossBreakpointFrame()
    {
        var tree = _host.Tree;
        tree.WindowSize = tree.Shape == LayoutShape.Wide ? new Vector2(540, 960) : new Vector2(1600, 900);
        tree.Frame(1 / 60f);
        return tree.BuildDrawList().Count;
    }

    /// <summary>The anchor of the resize: one frame of the built week in the wide layout with nothing changed.</summary>
    [Benchmark]
    public int WideFrame()
    {
        var tree = _host.Tree;
        if (tree.Shape != LayoutShape.Wide)
        {
            tree.WindowSize = new Vector2(1600, 900);
        }

        tree.Frame(1 / 60f);
        return tree.BuildDrawList().Count;
    }

    /// <summary>
    /// Clears the list after destroying its nodes, because the controller keeps using the same list
    /// object and must not hold dead nodes.
    /// </summary>
    private static void Destroy(List<UiNode> nodes)
    {
        foreach (var n in nodes)
        {
            n.Destroy();
        }

        nodes.Clear();
    }

    /// <summary>
    /// The zeros are literal characters of the format, so the time of day in d is dropped and the
    /// result is midnight.
    /// </summary>
    private static string Iso(DateTime d) => d.ToString("yyyy-MM-dd'T'00:00:00", CultureInfo.InvariantCulture);

    private static SScheduleTodResData Lesson(int i, DateTime day) => new()
    {
        id = i,
        name = "Lesson " + i,
        date_event = Iso(day),
        time_beg = "09:30:00",
        time_end = "11:00:00",
        color = i % 2 == 0 ? "#4A90D9" : "E67E22",
        room = "Room " + i,
        teacher_name = "Olena Kovalenko",
        control_point_address = "12 Khreshchatyk St",
        description = "Conversation and grammar, unit 7.",
        bonus = 10,
        bonus_name = "Campus coins",
        links = ["https://zoom.us/j/5550001111", "https://campus.example/robotics"],
        students = [new SStudentsData { id = 1 }, new SStudentsData { id = 2 }],
    };

    private sealed class QuietLog : IDebugLog
    {
        public void Write(string line)
        {
        }
    }
}
