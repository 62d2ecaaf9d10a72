using Campus.App.Controller.SSchedule;
using Campus.App.Model;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Headless;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Schedule;

/// <summary>
/// The app from its real layout in the headless host, signed in, with scripted HTTP (or a loopback
/// server), a fixed local date and a link opener that records (or the desktop one, which refuses what
/// it must). Lessons and weeks are fetched through the real operations.
/// </summary>
public sealed class ScheduleApp : IDisposable
{
    public const string Route = LayoutApp.ScriptedRoute;

    private readonly IDisposable _logScope;
    private readonly TempDataFolder _folder;
    private readonly bool _ownsFolder;
    private readonly Dictionary<string, Func<RecordedRequest, ScriptedReply>> _replies = [];

    /// <param name="network">A handler for real requests (a loopback server); without one, the scripted handler answers.</param>
    /// <param name="signedIn">Open the signed-in area at once with a made-up token; an end-to-end run signs in itself.</param>
    /// <param name="folder">A data folder that outlives this app (a second start on the same files); a fresh one otherwise.</param>
    /// <param name="script">Replies set before the layout loads, so the start-up's own requests find them.</param>
    public ScheduleApp(DateTime? today = null, string devRoute = Route, HttpMessageHandler? network = null, ILinkOpener? links = null, bool signedIn = true, TempDataFolder? folder = null, Action<ScheduleApp>? script = null)
    {
        _ownsFolder = folder == null;
        _folder = folder ?? new TempDataFolder();
        _logScope = DebugLog.Use(Log);
        Clock = new FixedTime(today ?? new DateTime(2026, 12, 23, 10, 0, 0));
        LinkOpener = links ?? Links;
        var factory = new HttpWebRequestFactory(network ?? Http);
        Notifications = new RecordingNotifications(Activations);
        var options = new HeadlessOptions
        {
            LoadImmediately = false,
            Services = s => s
                .With<IWebRequestFactory>(factory)
                .With<IDataFolder>(new LocalDataFolder(_folder.Files))
                .With<IFileOperations>(new LocalFileOperations())
                .With(LinkOpener)
                .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources")))
                .With<TimeProvider>(network == null ? Clock : TimeProvider.System)
                .With(new AppSettingsOverride { DevRoute = devRoute })
                .With(Activations)
                .With<IDesktopNotifications>(Notifications)
                .With<IAppearanceStore>(Appearance),
        };
        Host = HeadlessHost.FromLayout(LayoutApp.Layout, "main.xml", options);
        Http.Fallback = ScriptedReply.Json("[]");
        script?.Invoke(this);
        Host.Load();
        if (!signedIn)
        {
            return;
        }

        Model.signInResData.access_token = "token-abc";

        // Signed in, as the registration would leave it, with the profile's my-lessons page shown.
        View.gRegistration.SetActive(false);
        View.rSplash.SetActive(false);
        View.gStudentProfile.SetActive(true);
        Host.Node("sProfileTodayPage").SetActive(true);
    }

    public HeadlessHost Host { get; }

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public ILinkOpener LinkOpener { get; }

    public FixedTime Clock { get; }

    /// <summary>Requests for the window, as a later start or a notification's button sends them.</summary>
    public ActivationInbox Activations { get; } = new();

    /// <summary>The desktop's notification service, recording what it was asked to show.</summary>
    public RecordingNotifications Notifications { get; }

    public MemoryAppearanceStore Appearance { get; } = new();

    public TempDataFolder Folder => _folder;

    public MainApplication App => Host.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public SetSScheduleDataController Lessons => App.controller.setSScheduleDataController;

    /// <summary>The cloned cards of today's page, in build order.</summary>
    public IReadOnlyList<UiNode> TodayCards => Lessons.sScheduleTodList;

    public UiPager WeekPager => View.sScheduleView.sScheduleWeekPager;

    /// <summary>Answers GET requests for a path under the base address with <paramref name="body"/> from now on.</summary>
    public void Reply(string path, string body, int status = 200, int delayMs = 0) => Reply(path, _ => Json(body, status, delayMs));

    /// <summary>Answers GET requests for a path under the base address by <paramref name="reply"/> from now on.</summary>
    public void Reply(string path, Func<RecordedRequest, ScriptedReply> reply)
    {
        lock (_replies)
        {
            if (!_replies.ContainsKey(path))
            {
                Http.Route("GET", Route + path, r =>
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

    /// <summary>Waits (in real time) until the scripted server has seen <paramref name="count"/> requests, so replies are told apart by order.</summary>
    public async Task Arrived(string path, int count)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (Requests(path) < count && DateTime.UtcNow < giveUp)
        {
            await Task.Delay(2);
        }
    }

    public int Requests(string path) => Http.Requests.Count(r => r.Url.StartsWith(Route + path, StringComparison.Ordinal));

    public async Task Idle()
    {
        Assert.True(await Host.RunUntilIdle(30), "the UI never became idle");
    }

    /// <summary>Opens today's lessons as the my-lessons toggle does, and waits for the answer.</summary>
    public async Task OpenToday()
    {
        Lessons.UpdateSScheduleTodData();
        await Idle();
    }

    /// <summary>Opens the week view as its route does: current week, pager on page 1.</summary>
    public async Task OpenWeek()
    {
        View.sProfile.SetActive(false);
        View.sSchedule.SetActive(true);
        Lessons.UpdateSScheduleData(1);
        WeekPager.GoToPage(1, false);
        await Idle();
    }

    /// <summary>The day slides of <paramref name="week"/>, in order.</summary>
    public IReadOnlyList<UiNode> Slides(int week) => View.sScheduleView.sScheduleSlideParent[week].Children.Where(c => !c.IsDestroyed).ToList();

    public IReadOnlyList<UiNode> DayToggles(int week) => View.sScheduleView.sScheduleDaysParent[week].Children.Where(c => !c.IsDestroyed).ToList();

    public void Dispose()
    {
        _logScope.Dispose();
        if (_ownsFolder)
        {
            _folder.Dispose();
        }
    }

    /// <summary>A clock standing at one local moment, so "today" is known to the test.</summary>
    public sealed class FixedTime(DateTime local) : TimeProvider
    {
        public DateTime Local { get; set; } = local;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Local, DateTimeKind.Utc));
    }
}
