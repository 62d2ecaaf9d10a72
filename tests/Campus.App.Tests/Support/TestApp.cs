using System.Numerics;
using Campus.App.Controller;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Registration;
using Campus.App.Controller.SSchedule;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.App.View;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Support;

/// <summary>
/// The app as it ships, from main.xml in the headless host: real files in a temporary data folder,
/// requests through the real web-request factory to a scripted handler (or, given a handler, to a
/// loopback server), a clock standing at a known local moment, and a <see cref="NotificationRecorder"/>
/// in front of the layout so it hears every notification from the first one on. Nothing loads until
/// <see cref="Start"/>; a signed-in app starts from a stored session, so the real start-up opens the
/// signed-in area.
/// </summary>
public sealed class TestApp : IDisposable
{
    public const string ScriptedRoute = "https://campus.test/api/v2";

    /// <summary>The path part of <see cref="ScriptedRoute"/>, as the scripted handler sees requests.</summary>
    public const string Api = "/api/v2";

    /// <summary>The session a signed-in app starts from.</summary>
    private const string Session = Registration.Replies.Token;

    /// <summary>The student whose profile <see cref="SignedInAs"/> answers with unless given another.</summary>
    public const string Student = """
        {"id":7,"full_name":"Olena Koval","src_jpg":"","email":"olena@example.com","about_me":"I like maths",
         "qr_code":"campus:user:7","phone":"+380671234567","instagram":"https://instagram.example/olena","facebook":"",
         "linkedin":"","twitter":"","country_city":"Ukraine, Lviv","balance":{"value":320.5,"max_value":1000},
         "linked_users":[{"linked_users_id":8,"linked_users_full_name":"Oksana Koval","link_type_name":"Mother"}]}
        """;


    private readonly IDisposable _logScope;
    private readonly bool _ownsFolder;
    private readonly bool _signedIn;
    private readonly string _devRoute;
    private readonly Dictionary<string, Func<RecordedRequest, ScriptedReply>> _replies = [];

    /// <summary>The moment a scripted app's clock stands at unless a test gives its own: a Wednesday morning.</summary>
    private static readonly DateTime Wednesday = new(2026, 12, 23, 10, 0, 0);

    /// <param name="devRoute">The base address the app talks to.</param>
    /// <param name="network">A handler for real requests (a loopback server); without one, <see cref="Http"/> answers.</param>
    /// <param name="signedIn">Start from a stored session (unless the folder holds one already), with unscripted GETs answered by an empty list.</param>
    /// <param name="today">The local moment of the clock; a run on the network keeps the real time.</param>
    /// <param name="folder">A data folder that outlives this app (a second start on the same files); a fresh one otherwise.</param>
    /// <param name="links">The link opener (the desktop one, which refuses what it must); a recording one otherwise.</param>
    /// <param name="files">The file operations (one that fails, say); the real ones otherwise.</param>
    /// <param name="settings">Settings as composition gives them; otherwise <paramref name="devRoute"/> and <paramref name="editorMode"/>.</param>
    /// <param name="languageTable">A language table of the test's own instead of the shipped one.</param>
    /// <param name="extra">Adds nodes of the test's own to the loaded tree, above the screen.</param>
    /// <param name="window">The window's size in pixels; the reference size otherwise.</param>
    /// <param name="services">More platform services (a downloads folder, failing files), registered after the usual ones.</param>
    public TestApp(
        string devRoute = ScriptedRoute,
        HttpMessageHandler? network = null,
        bool signedIn = false,
        DateTime? today = null,
        TempDataFolder? folder = null,
        ILinkOpener? links = null,
        IFileOperations? files = null,
        bool editorMode = false,
        AppSettingsOverride? settings = null,
        string? languageTable = null,
        Action<UiNode>? extra = null,
        Vector2? window = null,
        Func<UiServices, UiServices>? services = null)
    {
        _logScope = DebugLog.Use(Log);
        _ownsFolder = folder == null;
        _signedIn = signedIn;
        _devRoute = settings?.DevRoute ?? devRoute;
        Folder = folder ?? new TempDataFolder();
        Clock = new FixedTime(today ?? Wednesday);
        Notifications = new RecordingNotifications(Activations);
        if (signedIn)
        {
            Http.Fallback = ScriptedReply.Json("[]");
        }

        var options = new HeadlessOptions
        {
            LoadImmediately = false,
            WindowSize = window,
            Services = s => (services ?? (x => x))(s
                .With<IWebRequestFactory>(new HttpWebRequestFactory(network ?? Http))
                .With<IDataFolder>(new LocalDataFolder(Folder.Files))
                .With(files ?? new LocalFileOperations())
                .With(links ?? Links)
                .With<IResourceStore>(languageTable == null ? ShippedResources() : new TextResources(languageTable))
                .With<TimeProvider>(network == null ? Clock : TimeProvider.System)
                .With(settings ?? new AppSettingsOverride { DevRoute = devRoute, EditorMode = editorMode })
                .With<IAppearanceStore>(Appearance)
                .With<IColorSchemeSource>(Desktop)
                .With<INetworkMonitor>(Network)
                .With(Activations)
                .With<IDesktopNotifications>(Notifications)),
        };
        var layout = new LayoutLoader().Builder(Layout, "main.xml");
        Host = new HeadlessHost(tree => WithTestNodes(layout(tree), extra), options);
    }

    public static LayoutOptions Layout => new()
    {
        BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Layout"),
        Assemblies = [typeof(MainApplication).Assembly],
    };

    public static string ShippedTablePath => Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "languageData.json");

    public HeadlessHost Host { get; }

    public UiTree Tree => Host.Tree;

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public FixedTime Clock { get; }

    public TempDataFolder Folder { get; }

    /// <summary>The look the student chose, kept for the test only.</summary>
    public MemoryAppearanceStore Appearance { get; } = new();

    /// <summary>The desktop's colour-scheme preference, switched by the test.</summary>
    public ScriptedColorScheme Desktop { get; } = new();

    /// <summary>The desktop's word that the network is back, given by the test.</summary>
    public ScriptedNetworkMonitor Network { get; } = new();

    /// <summary>Requests for the window, as a later start or a notification's button sends them.</summary>
    public ActivationInbox Activations { get; } = new();

    /// <summary>The desktop's notification service, recording what it was asked to show.</summary>
    public RecordingNotifications Notifications { get; }

    public MainApplication App => Host.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public MainController Dispatcher => App.controller;

    public SetSScheduleDataController Lessons => Dispatcher.setSScheduleDataController;

    /// <summary>The cloned cards of today's page, in build order.</summary>
    public IReadOnlyList<UiNode> TodayCards => Lessons.sScheduleTodList;

    public UiPager WeekPager => View.sScheduleView.sScheduleWeekPager;

    /// <summary>Errors that escaped a hook, handler or task; a test that expects none checks this is empty.</summary>
    public IReadOnlyList<string> Errors => Host.Errors;

    /// <summary>The recorder of the UI as loaded now (a reload builds a fresh one).</summary>
    public NotificationRecorder Recorder => Host.Root.Find<NotificationRecorder>()!;

    /// <summary>
    /// A signed-in app, started and past its splash, on the profile's personal-info page as the start
    /// leaves it; <paramref name="script"/> sets replies before the start-up's own requests go out.
    /// </summary>
    public static TestApp SignedIn(
        DateTime? today = null,
        string devRoute = ScriptedRoute,
        HttpMessageHandler? network = null,
        ILinkOpener? links = null,
        TempDataFolder? folder = null,
        Action<TestApp>? script = null,
        Vector2? window = null,
        Func<UiServices, UiServices>? services = null)
    {
        var app = new TestApp(devRoute, network, signedIn: true, today: today, folder: folder, links: links, window: window, services: services);
        script?.Invoke(app);
        app.Start();

        // The splash covers the profile until the start-up task hides it.
        app.Frame(RegNavigationController.SplashSeconds + 0.1);
        if (network == null)
        {
            app.StartReadsAnswered();
        }

        return app;
    }

    // The profile opens on today's lessons, so the start-up reads them at once. A test that scripts its
    // replies after the start must not race that read: its reply is chosen before the test goes on.
    private void StartReadsAnswered()
    {
        var giveUp = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < giveUp && !(Requests("/users/self/schedule/today") > 0 && Http.Chosen >= Http.Requests.Count))
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A signed-in app whose start-up has ended, against scripted replies for the language list,
    /// the profile of <paramref name="student"/> and empty lessons.
    /// </summary>
    public static async Task<TestApp> SignedInAs(string student = Student)
    {
        var app = SignedIn(script: a =>
        {
            a.Reply("/dc/lang", Registration.Replies.Languages);
            a.Reply("/users/self/profile", student);
            a.Reply("/users/self/schedule/today", "[]");
            foreach (var week in new[] { "prev", "current", "next" })
            {
                a.Reply("/users/self/schedule/week/" + week, """{"week":{"date_beg":"2026-12-21"},"events":[]}""");
            }
        });
        await app.Idle();
        return app;
    }

    /// <summary>Loads the UI, which runs the start-up; a signed-in app finds its stored session.</summary>
    public TestApp Start()
    {
        if (_signedIn && !File.Exists(Folder.SessionFile))
        {
            File.WriteAllText(Folder.SessionFile, Session);
        }

        Host.Load();
        Assert.True(!_signedIn || Host.IsVisible("sProfile"), "the stored session did not open the profile");
        return this;
    }

    /// <summary>The node of that exact name, hidden or not.</summary>
    public UiNode Node(string name) => Host.Root.FindNode(name) ?? throw new InvalidOperationException($"no node '{name}'");

    public T Get<T>(string name)
        where T : class => Node(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>Whether the node and all its ancestors are shown.</summary>
    public bool Shown(string name) => Node(name).ActiveInHierarchy;

    /// <summary>The names of every node shown, for checking that something changed nothing.</summary>
    public string[] ShownNodes() => [.. Host.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.Name)];

    public string[] NamesRaised(string name) => [.. Recorder.Names.Where(n => n == name).Select(n => n!)];

    public void Notify(string name, object? target = null, params string[] data) => App.Notify(name, target, data);

    public void Frame(double seconds = 1.0 / 60) => Host.Step(seconds);

    public async Task Idle()
    {
        Assert.True(await Host.RunUntilIdle(30), "the UI never became idle");
    }

    /// <summary>Lets the splash pass and every task end, replies in flight included.</summary>
    public Task Settle()
    {
        Frame(RegNavigationController.SplashSeconds + 0.1);
        return Idle();
    }

    /// <summary>Frames until <paramref name="done"/>, real time passing for replies in flight.</summary>
    public async Task Until(Func<bool> done, double seconds = 20)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < giveUp, "the condition never came true");
            await Task.Delay(1);
            Host.Step();
        }
    }

    /// <summary>Taps as the student would; fails the test when the control is hidden or covered.</summary>
    public void Tap(string target)
    {
        var plan = Host.Tap(target);
        Assert.True(plan.Reaches, $"tap {target}: {plan.Problem}");
    }

    /// <summary>Taps the target and waits until what the tap started has ended.</summary>
    public async Task TapAndSettle(string target)
    {
        Tap(target);
        await Idle();
    }

    /// <summary>Replaces what the input holds, as select-all and typing would.</summary>
    public void Retype(string input, string text)
    {
        Assert.True(Host.Type(input, new string('\b', Host.Find<UiTextInput>(input)!.Text.Length) + text), $"'{input}' took no keyboard");
    }

    /// <summary>Answers GET requests for a path under the base address with <paramref name="body"/> from now on.</summary>
    public void Reply(string path, string body, int status = 200, int delayMs = 0) => Reply(path, _ => Json(body, status, delayMs));

    /// <summary>Answers GET requests for a path under the base address by <paramref name="reply"/> from now on.</summary>
    public void Reply(string path, Func<RecordedRequest, ScriptedReply> reply)
    {
        lock (_replies)
        {
            if (!_replies.ContainsKey(path))
            {
                Http.Route("GET", _devRoute + path, r =>
                {
                    lock (_replies)
                    {
                        return _replies[path](r);
                    }
                });
            }

            _replies[path] = reply;
        }
    }

    public static ScriptedReply Json(string body, int status = 200, int delayMs = 0) => new()
    {
        Status = status,
        Body = System.Text.Encoding.UTF8.GetBytes(body),
        Delay = TimeSpan.FromMilliseconds(delayMs),
        Headers = [new("Content-Type", "application/json")],
    };

    public int Requests(string path) => Http.Requests.Count(r => r.Url.StartsWith(_devRoute + path, StringComparison.Ordinal));

    /// <summary>Every request for a path under <see cref="Api"/> starting so, as "METHOD /path?query".</summary>
    public string[] Requested(string pathStart) =>
        [.. Http.Requests.Select(r => r.Method + " " + r.PathAndQuery).Where(r => r.Contains(Api + pathStart, StringComparison.Ordinal))];

    /// <summary>Waits (in real time) until the scripted server has seen <paramref name="count"/> requests, so replies are told apart by order.</summary>
    public async Task Arrived(string path, int count)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (Requests(path) < count && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(2);
        }
    }

    /// <summary>
    /// Signs in through the forms as a student would, from the language screen: by default the companion
    /// server's demo student. Ends on the profile.
    /// </summary>
    public async Task SignInThroughForms(string phone = "+38 (050) 123-45-67", string password = "campus-demo")
    {
        await Idle();
        foreach (var button in new[] { "r_lang_ok", "r_open_sign_in" })
        {
            var tap = Host.Tap(button);
            Assert.True(tap.Reaches, button + ": " + tap.Problem);
            await Idle();
        }

        Host.Type("rSignInPhone", phone);
        Host.Type("rSignInPassword", password);
        Host.Tap("r_try_sign_in");
        await Idle();
        Assert.True(Host.IsVisible("sProfile"), "not signed in: " + string.Join(" / ", Log.Lines.TakeLast(5)));
    }

    /// <summary>
    /// Opens the my-lessons page as its tab does (or, when it is open, asks again as a second visit
    /// does) and waits for the answer.
    /// </summary>
    public async Task OpenToday()
    {
        TurnOn("sProfileTabLessons", SProfileNotifications.s_profile_today_open);
        await Idle();
    }

    /// <summary>Opens the week view as the menu does (current week, pager on page 1) and waits for the answer.</summary>
    public async Task OpenWeek()
    {
        TurnOn("sBMenuToggleSchedule", SProfileNotifications.s_profile_open_schedule);
        await Idle();
    }

    /// <summary>The window at this size and zoom, then the week ("week") or today's lessons opened, and a frame.</summary>
    public async Task OpenAt(string where, int width, int height, float zoom)
    {
        Host.Resize(width, height);
        Host.Tree.Zoom = zoom;
        if (where == "week")
        {
            await OpenWeek();
        }
        else
        {
            await OpenToday();
        }

        Host.Step();
    }

    /// <summary>The day slides of <paramref name="week"/>, in order.</summary>
    public IReadOnlyList<UiNode> Slides(int week) => View.sScheduleView.sScheduleSlideParent[week].Children.Where(c => !c.IsDestroyed).ToList();

    public IReadOnlyList<UiNode> DayToggles(int week) => View.sScheduleView.sScheduleDaysParent[week].Children.Where(c => !c.IsDestroyed).ToList();

    public void Dispose()
    {
        _logScope.Dispose();
        if (_ownsFolder)
        {
            Folder.Dispose();
        }
    }

    // A toggle that is on already raises nothing when pressed; the notification it raises stands in.
    private void TurnOn(string toggle, string notification)
    {
        var on = Get<UiToggle>(toggle);
        if (on.IsOn)
        {
            Notify(notification, Get<ToggleOnNotificationView>(toggle));
        }
        else
        {
            on.SetIsOn(true, true);
        }
    }

    private static FolderResourceStore ShippedResources() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    // The recorder goes first in tree order, so it hears each notification before the real
    // dispatcher handles it; a test's own nodes go last, so they are drawn above the screen.
    private static UiNode WithTestNodes(UiNode root, Action<UiNode>? extra)
    {
        var recorder = new UiNode("recorder");
        recorder.AddComponent<NotificationRecorder>();
        root.AddChild(recorder, 0);
        if (extra != null)
        {
            var node = new UiNode("test");
            root.AddChild(node);
            extra(node);
        }

        return root;
    }

    /// <summary>A clock standing at one local moment, so "today" is known to the test.</summary>
    public sealed class FixedTime(DateTime local) : TimeProvider
    {
        public DateTime Local { get; set; } = local;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Utc));
    }

    private sealed class TextResources(string text) : IResourceStore
    {
        public string? LoadText(string name) => name == LocalizationController.ResourceName ? text : null;

        public byte[]? LoadBytes(string name) => null;
    }
}
