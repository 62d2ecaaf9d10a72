using System.Collections;
using System.Globalization;
using System.Text;
using Campus.App.Controller.Misc;
using Campus.App.Data.Common;
using Campus.App.Data.Registration;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Imaging;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Rendering;

namespace Campus.App.Controller.Network;

/// <summary>
/// The kept copy: the last good answers of the signed-in account (profile, today's lessons, the three
/// weeks, the results, the favourites and the pictures they show, the language list) and the favourite
/// marks the server has not taken yet, so that a start or a fetch without the server still shows the
/// student's data, with the time it dates from. One file inside the data folder, written whole and
/// atomically, readable by its owner only, tied to the account and never holding a token. The file is
/// read and written on the thread pool only; the UI thread works on the copy in memory.
/// </summary>
public sealed class KeptCopyController : MainElement
{
    public const string FileName = "keptCopy.json";
    public const int CurrentVersion = 1;

    /// <summary>Three weeks of lessons and a few photos take well under this; a larger file is not ours.</summary>
    public const long MaxBytes = 8 * 1024 * 1024;

    // A photo larger than this is not kept: the bound is for the whole file.
    private const int MaxPictureBytes = 1024 * 1024;
    private const int MaxPicturePixels = 8192 * 8192;
    private const int Profile = 0;
    private const int Today = 1;
    private const int FirstWeek = 2;
    private const int Results = 5;
    private const int Favourites = 6;
    private const int Lists = 7;

    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    // One queue for the whole process: a write begun before a reload or a sign-out must end before
    // the next one (or the removal) starts, whichever copy of the UI asked for it.
    private static readonly Lock QueueLock = new();
    private static Task s_queue = Task.CompletedTask;

    /// <summary>"Updated …" beside the profile's title: the profile and today's lessons.</summary>
    public UiLabel? stamp;

    /// <summary>"Updated …" beside the week's title.</summary>
    public UiLabel? weekStamp;

    /// <summary>"Updated …" beside the results' title.</summary>
    public UiLabel? resultsStamp;

    /// <summary>"Updated …" beside the favourites' title.</summary>
    public UiLabel? favouritesStamp;

    /// <summary>Says, once, that marks waiting for the server could not be kept on this computer.</summary>
    public TimedNoticeView? marksNotKept;

    private readonly DateTimeOffset?[] _shownKept = new DateTimeOffset?[Lists];
    private readonly bool[] _fresh = new bool[Lists];
    private readonly Dictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);
    private KeptProfileData? _profile;
    private KeptTodayData? _today;
    private readonly KeptWeekData?[] _weeks = new KeptWeekData?[3];
    private KeptResultsData? _results;
    private KeptFavouritesData? _favourites;
    private KeptLanguagesData? _languages;
    private int _userId;
    private bool _open;
    private bool _reading;
    private bool _saveAfterRead;
    private bool _marksNotKeptSaid;
    private (DateTimeOffset?, DateTimeOffset?, DateTimeOffset?, DateTimeOffset?, DateTime)? _stampKey;

    /// <summary>The copy in memory has been read from the file (or there was none to read).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The file is being read: what it holds is not known yet.</summary>
    public bool IsReading => _reading;

    /// <summary>Some list on screen shows kept data rather than the latest answer.</summary>
    public bool ShowsKept => _shownKept.Any(s => s != null);

    /// <summary>Completes when every write and removal asked for so far has ended.</summary>
    public static Task Settled()
    {
        lock (QueueLock)
        {
            return s_queue;
        }
    }

    /// <summary>
    /// <paramref name="userId"/> is signed in (a stored session or a sign-in): the kept copy is read
    /// on the thread pool and whatever it holds that no answer has replaced yet is built; answers are
    /// kept from now on.
    /// </summary>
    public void Open(int userId)
    {
        if (_open && _userId != userId)
        {
            Clear();
        }

        _userId = userId;
        _open = true;
        if (_reading)
        {
            return;
        }

        _reading = true;
        var path = Path();
        var files = Services.Get<IFileOperations>();
        StartTask(ReadThenBuild(Run(() => ReadFile(files, path, userId))));

        // The list came before the sign-in that opened the copy.
        if (app.controller.languageListController?.ServerList is { } languages)
        {
            KeepLanguages(languages);
        }
    }

    /// <summary>Sign-out: the copy goes with the session, so nothing of this account is shown to the next.</summary>
    public void Forget()
    {
        Clear();
        _open = false;
        var path = Path();
        var files = Services.Get<IFileOperations>();
        Enqueue(() =>
        {
            try
            {
                files.Delete(path);
            }
            catch (Exception ex) when (FSController.IsFileFailure(ex))
            {
                DebugLog.Write(FileName + " not deleted: " + ex.Message);
            }
        });
    }

    // ---- keeping answers (the completions of good answers) ---------------------------------

    public void KeepProfile()
    {
        if (!_open)
        {
            return;
        }

        _profile = new KeptProfileData { saved_at = Now(), record = app.model.studentResDataHelper };
        Fresh(Profile);
    }

    public void KeepToday()
    {
        if (!_open)
        {
            return;
        }

        var before = _today;
        _today = new KeptTodayData { saved_at = Now(), day = LocalDay(), lessons = app.model.sScheduleTodResDataHelper ?? [] };
        CompareToday(before);
        Fresh(Today);
    }

    public void KeepWeek(int week)
    {
        if (!_open || week is < 0 or > 2 || app.model.sScheduleResData is not { } record)
        {
            return;
        }

        var before = SameWeek(_weeks, record);
        _weeks[week] = new KeptWeekData { week = week, saved_at = Now(), record = record };
        CompareWeek(before, record);
        Fresh(FirstWeek + week);
    }

    public void KeepResults()
    {
        if (!_open)
        {
            return;
        }

        _results = new KeptResultsData { saved_at = Now(), record = app.model.sResultsData };
        Fresh(Results);
    }

    public void KeepFavourites()
    {
        if (!_open)
        {
            return;
        }

        _favourites = new KeptFavouritesData { saved_at = Now(), record = app.model.sFavouritesData };
        Fresh(Favourites);
    }

    public void KeepLanguages(LanguageData[] list)
    {
        if (!_open)
        {
            return;
        }

        _languages = new KeptLanguagesData { saved_at = Now(), list = list };
        Save();
    }

    /// <summary>The marks waiting for the server changed: the file follows, so that a restart still has them.</summary>
    public void KeepMarks() => Save();

    /// <summary>The language list kept for the signed-in account; null when none is.</summary>
    public LanguageData[]? KeptLanguages() => _open && _languages is { saved_at.Length: > 0 } kept ? kept.list : null;

    /// <summary>
    /// A check-in of lesson <paramref name="scheduleId"/> was recorded (or taken back): every kept card
    /// of that lesson says so, so that cards built from the copy show the mark the student last saw.
    /// </summary>
    public void KeepCheckIn(int scheduleId, bool checkedIn)
    {
        if (!_open || scheduleId <= 0)
        {
            return;
        }

        // A week's card may hold the kept lesson itself, already turned: found is what counts.
        var found = false;
        foreach (var lesson in _today?.lessons ?? [])
        {
            if (lesson?.id == scheduleId)
            {
                lesson.has_checkin = checkedIn;
                found = true;
            }
        }

        foreach (var lesson in _weeks.SelectMany(w => w?.record.events ?? []).Concat(_favourites?.record.lessons.Select(l => l?.next) ?? []))
        {
            if (lesson?.id == scheduleId)
            {
                lesson.has_checkin = checkedIn;
                found = true;
            }
        }

        if (found)
        {
            Save();
        }
    }

    /// <summary>A picture downloaded for a kept record; kept when small enough, written with the copy.</summary>
    public void KeepPicture(string url, byte[] bytes)
    {
        if (!_open || bytes.Length is 0 or > MaxPictureBytes || (_pictures.TryGetValue(url, out var old) && old.AsSpan().SequenceEqual(bytes)))
        {
            return;
        }

        _pictures[url] = bytes;
        Save();
    }

    /// <summary>The kept picture of <paramref name="url"/>, decoded on the thread pool; null when none or unreadable.</summary>
    public Task<UiTexture?>? KeptPicture(string url) =>
        _pictures.TryGetValue(url, out var bytes)
            ? Task.Run<UiTexture?>(() =>
            {
                try
                {
                    return PictureDecoder.Decode(bytes, MaxPictureBytes, MaxPicturePixels);
                }
                catch (PictureDecodeException)
                {
                    return null;
                }
            })
            : null;

    // ---- building from the copy -------------------------------------------------------------

    /// <summary>Today's fetch failed: today's cards from the copy, if it holds today's. False when it does not.</summary>
    public bool BuildToday()
    {
        if (_today is not { saved_at.Length: > 0 } kept || kept.day != LocalDay())
        {
            return false;
        }

        var model = app.model;
        model.sScheduleTodResDataHelper = kept.lessons;
        model.sScheduleTodResData = Lessons(kept.lessons);
        app.controller.setSScheduleDataController.SetSScheduleTodData();

        // The list's next answer adds to a fresh list, not to the kept lessons.
        model.sScheduleTodResData = [];
        app.view.sProfileTodayFailed?.SetActive(false);
        Shown(Today, kept.saved_at);
        return true;
    }

    /// <summary>A week's fetch failed: that week from the copy, if it holds the same week. False when it does not.</summary>
    public bool BuildWeek(int week)
    {
        if (KeptWeek(week) is not { } kept)
        {
            return false;
        }

        var model = app.model;
        model.sScheduleResData = kept.record;
        app.controller.setSScheduleDataController.SetSScheduleData(week);
        model.sScheduleResData = null;
        if (app.view.sScheduleFailed is { } failed && week < failed.Length)
        {
            failed[week]?.SetActive(false);
        }

        Shown(FirstWeek + week, kept.saved_at);
        return true;
    }

    /// <summary>The results' fetch failed: the section from the copy. False when it holds none.</summary>
    public bool BuildResults()
    {
        if (_results is not { saved_at.Length: > 0 } kept)
        {
            return false;
        }

        app.model.sResultsData = kept.record;
        app.controller.sResultsController.SetResults();
        Shown(Results, kept.saved_at);
        return true;
    }

    /// <summary>The favourites' fetch failed: the panel and the stars from the copy. False when it holds none.</summary>
    public bool BuildFavourites()
    {
        if (_favourites is not { saved_at.Length: > 0 } kept)
        {
            return false;
        }

        app.model.sFavouritesData = kept.record;
        app.controller.sFavouritesController.SetFavourites();
        Shown(Favourites, kept.saved_at);
        return true;
    }

    private bool BuildProfile()
    {
        if (_profile is not { saved_at.Length: > 0 } kept)
        {
            return false;
        }

        var model = app.model;
        model.studentResDataHelper = kept.record;
        model.studentResData = new StudentResData(kept.record);
        app.controller.setSProfileDataController.SetSProfileData();
        Shown(Profile, kept.saved_at);
        return true;
    }

    // The copy has been read: what no answer has built yet is built from it. A list whose fetch is
    // under way is left to its answer (or, if that fails, to its fallback).
    private IEnumerator ReadThenBuild(Task<KeptCopyData?> reading)
    {
        yield return new TaskWait(reading);
        _reading = false;
        IsLoaded = true;
        var copy = reading.IsCompletedSuccessfully ? reading.GetAwaiter().GetResult() : null;
        if (!_open)
        {
            yield break;
        }

        if (copy == null || copy.user_id != _userId)
        {
            AfterRead();
            yield break;
        }

        // Answers that came before the file was read are compared with what the file kept.
        if (IsFresh(Today) && copy.today is { saved_at.Length: > 0 } keptToday)
        {
            CompareToday(keptToday);
        }

        for (var week = 0; week < 3; week++)
        {
            if (IsFresh(FirstWeek + week) && _weeks[week] is { } fresh)
            {
                CompareWeek(SameWeek(copy.weeks ?? [], fresh.record), fresh.record);
            }
        }

        Merge(copy);
        var view = app.view;
        if (!IsFresh(Profile))
        {
            BuildProfile();
        }

        if (!IsFresh(Today) && !view.sProfileLoaderHelper.Node.ActiveSelf && app.controller.setSScheduleDataController.sScheduleTodList.Count == 0)
        {
            BuildToday();
        }

        for (var week = 0; week < 3; week++)
        {
            if (!IsFresh(FirstWeek + week) && !view.sScheduleLoaderHelper[week].Node.ActiveSelf && view.sScheduleView.sScheduleDaysParent[week].Children.Count == 0)
            {
                BuildWeek(week);
            }
        }

        // Built while nobody looks, so that opening them without the server shows the student's own.
        if (!IsFresh(Results))
        {
            BuildResults();
        }

        if (!IsFresh(Favourites))
        {
            BuildFavourites();
        }

        app.controller.sFavouritesController.Restore(copy.marks ?? []);
        AfterRead();
    }

    // What waited for the file: the language list's fallback, and a write that would have dropped what the file held.
    private void AfterRead()
    {
        app.controller.languageListController?.CopyRead();
        if (_saveAfterRead)
        {
            _saveAfterRead = false;
            Save();
        }
    }

    // Answers kept while the file was being read are newer than the file's.
    private void Merge(KeptCopyData copy)
    {
        _profile ??= copy.profile is { saved_at.Length: > 0 } p ? p : null;
        _today ??= copy.today is { saved_at.Length: > 0 } t ? t : null;
        _results ??= copy.results is { saved_at.Length: > 0 } r ? r : null;
        _favourites ??= copy.favourites is { saved_at.Length: > 0 } f ? f : null;
        _languages ??= copy.languages is { saved_at.Length: > 0, list.Length: > 0 } l ? l : null;
        foreach (var week in copy.weeks ?? [])
        {
            if (week is { saved_at.Length: > 0, week: >= 0 and <= 2 } && _weeks[week.week] == null)
            {
                _weeks[week.week] = week;
            }
        }

        foreach (var picture in copy.pictures ?? [])
        {
            if (!_pictures.ContainsKey(picture.url) && TryBase64(picture.data) is { } bytes)
            {
                _pictures[picture.url] = bytes;
            }
        }
    }

    // ---- what changed since the copy -----------------------------------------------------------

    private void CompareToday(KeptTodayData? before)
    {
        if (before is { saved_at.Length: > 0 } && before.day == LocalDay() && _today != null)
        {
            app.controller.lessonChangeController.Compare(before.lessons.Select(LessonFacts.Of), _today.lessons.Select(LessonFacts.Of));
        }
    }

    private void CompareWeek(KeptWeekData? before, SScheduleResData fresh)
    {
        if (before != null)
        {
            app.controller.lessonChangeController.Compare((before.record.events ?? []).Select(LessonFacts.Of), (fresh.events ?? []).Select(LessonFacts.Of));
        }
    }

    // The kept answer of the same week as <paramref name="record"/>, by its first day.
    private static KeptWeekData? SameWeek(IEnumerable<KeptWeekData?> weeks, SScheduleResData record) =>
        weeks.FirstOrDefault(w => w is { saved_at.Length: > 0 } && !string.IsNullOrEmpty(record.week?.date_beg) && w.record.week?.date_beg == record.week.date_beg);

    // The kept week that is week <paramref name="week"/> now: a week kept as "this week" last week
    // is the previous week today.
    private KeptWeekData? KeptWeek(int week)
    {
        var monday = LocalNow().Date;
        monday = monday.AddDays(-(((int)monday.DayOfWeek + 6) % 7) + (7 * (week - 1)));
        foreach (var kept in _weeks.Prepend(_weeks[week]))
        {
            if (kept is { saved_at.Length: > 0 } &&
                DateTime.TryParse(kept.record.week?.date_beg, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first) &&
                first.Date == monday)
            {
                return kept;
            }
        }

        return null;
    }

    private static List<SScheduleTodResData> Lessons(SScheduleTodResDataHelper[] helpers)
    {
        var lessons = new List<SScheduleTodResData>(helpers.Length);
        foreach (var helper in helpers)
        {
            if (helper == null)
            {
                continue;
            }

            var lesson = new SScheduleTodResData(helper);
            if (lesson.students is null && !string.IsNullOrWhiteSpace(helper.students))
            {
                continue;
            }

            lessons.Add(lesson);
        }

        return lessons;
    }

    // ---- what the stamp says ------------------------------------------------------------------

    private void Fresh(int list)
    {
        _fresh[list] = true;
        _shownKept[list] = null;
        UpdateStamps();
        Save();
    }

    private void Shown(int list, string savedAt)
    {
        _fresh[list] = false;
        _shownKept[list] = DateTimeOffset.TryParse(savedAt, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) ? when : DateTimeOffset.MinValue;
        UpdateStamps();
    }

    private bool IsFresh(int list) => _fresh[list];

    protected override void Start() => app.model.languageChanged.AddListener(() => _stampKey = null);

    // A clear of a list takes its kept cards away without telling the copy, so what is shown is
    // looked at every frame; the text is made again only when it would change.
    protected override void Update(float deltaTime) => UpdateStamps();

    /// <summary>Each stamp says when the oldest kept data it stands for was answered; hidden while all of it is fresh.</summary>
    public void UpdateStamps()
    {
        var profile = Oldest(Profile, Today);
        var week = Oldest(FirstWeek, FirstWeek + 1, FirstWeek + 2);
        var results = Oldest(Results);
        var favourites = Oldest(Favourites);
        var day = LocalNow().Date;
        var key = (profile, week, results, favourites, day);
        if (_stampKey is { } old && old == key)
        {
            return;
        }

        _stampKey = key;
        SetStamp(stamp, profile);
        SetStamp(weekStamp, week);
        SetStamp(resultsStamp, results);
        SetStamp(favouritesStamp, favourites);
    }

    private DateTimeOffset? Oldest(params int[] lists)
    {
        DateTimeOffset? oldest = null;
        foreach (var list in lists)
        {
            if (_shownKept[list] is { } when && StillShown(list) && (oldest == null || when < oldest))
            {
                oldest = when;
            }
        }

        return oldest;
    }

    private bool StillShown(int list)
    {
        var view = app.view;
        return list switch
        {
            Profile or Results or Favourites => true,
            Today => app.controller.setSScheduleDataController.sScheduleTodList.Count > 0,
            _ => view.sScheduleView.sScheduleDaysParent[list - FirstWeek].Children.Any(c => !c.IsDestroyed),
        };
    }

    private void SetStamp(UiLabel? label, DateTimeOffset? when)
    {
        if (label == null || label.IsDestroyed)
        {
            return;
        }

        label.Node.SetActive(when != null);
        if (when is { } w)
        {
            label.Text = StampText(app.model, w, Clock());
        }
    }

    /// <summary>"Updated 14:05" for a moment of today, "Updated 28 Dec, 14:05" for an earlier one, in the current language.</summary>
    public static string StampText(MainModel model, DateTimeOffset when, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(clock);
        var local = TimeZoneInfo.ConvertTime(when, clock.LocalTimeZone);
        var time = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        var today = clock.GetLocalNow().Date;
        var moment = local.Date == today.Date
            ? time
            : local.Day.ToString(CultureInfo.InvariantCulture) + " " +
              (LocalizationTable.Find(model, "month_short_" + local.Month.ToString(CultureInfo.InvariantCulture)) ?? local.ToString("MMM", CultureInfo.InvariantCulture)) +
              ", " + time;
        var format = LocalizationTable.Find(model, "updated_at") ?? "Updated {0}";
        return format.Replace("{0}", moment, StringComparison.Ordinal);
    }

    // ---- the file ---------------------------------------------------------------------------

    private string Path() => FSController.FolderPath(Services, FileName);

    private TimeProvider Clock() => Services.TryGet<TimeProvider>() ?? TimeProvider.System;

    private DateTimeOffset LocalNow() => Clock().GetLocalNow();

    private string Now() => Clock().GetUtcNow().ToString("O", CultureInfo.InvariantCulture);

    private string LocalDay() => LocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void Clear()
    {
        _profile = null;
        _today = null;
        _results = null;
        _favourites = null;
        _languages = null;
        _saveAfterRead = false;
        Array.Clear(_weeks);
        Array.Clear(_shownKept);
        Array.Clear(_fresh);
        _pictures.Clear();
        UpdateStamps();
    }

    // The records are the replies' own, changed only on the UI thread (a check-in's mark); each is
    // written as text here, on the UI thread, so the writer works on text only.
    private void Save()
    {
        if (!_open)
        {
            return;
        }

        if (_reading)
        {
            // Written now, the file would lose what it holds and nobody has read yet.
            _saveAfterRead = true;
            return;
        }

        var marks = app.controller.sFavouritesController.Pending.Select(m => new KeptMarkData { kind = m.Key.Kind, id = m.Key.Id, on = m.Value }).ToList();
        var head = Head(_userId, _profile, _today, _weeks, _results, _favourites, _languages, marks);
        var used = UsedPictures();
        var path = Path();
        var files = Services.Get<IFileOperations>();
        var written = Enqueue(() => WriteFile(files, path, head, used));
        if (marks.Count > 0 && !_marksNotKeptSaid)
        {
            StartTask(SayIfMarksNotKept(written));
        }
    }

    // The marks stay in memory and still go when the server answers; only a restart would lose them.
    private IEnumerator SayIfMarksNotKept(Task<bool> written)
    {
        yield return new TaskWait(written);
        if (written.IsCompletedSuccessfully && !written.GetAwaiter().GetResult() && !_marksNotKeptSaid && app.controller.sFavouritesController.Pending.Count > 0)
        {
            _marksNotKeptSaid = true;
            marksNotKept?.Show();
        }
    }

    /// <summary>The file's text up to its pictures: the records written compact, in declared order.</summary>
    public static string Head(
        int userId,
        KeptProfileData? profile,
        KeptTodayData? today,
        IEnumerable<KeptWeekData?> weeks,
        KeptResultsData? results = null,
        KeptFavouritesData? favourites = null,
        KeptLanguagesData? languages = null,
        IReadOnlyCollection<KeptMarkData>? marks = null)
    {
        ArgumentNullException.ThrowIfNull(weeks);
        var parts = new StringBuilder(4096);
        parts.Append("{\"version\":").Append(CurrentVersion.ToString(CultureInfo.InvariantCulture))
            .Append(",\"user_id\":").Append(userId.ToString(CultureInfo.InvariantCulture))
            .Append(",\"profile\":").Append(JsonRecords.Write(profile ?? new KeptProfileData()))
            .Append(",\"today\":").Append(JsonRecords.Write(today ?? new KeptTodayData()))
            .Append(",\"weeks\":[");
        var first = true;
        foreach (var week in weeks)
        {
            if (week != null)
            {
                parts.Append(first ? "" : ",").Append(JsonRecords.Write(week));
                first = false;
            }
        }

        parts.Append("],\"results\":").Append(JsonRecords.Write(results ?? new KeptResultsData()))
            .Append(",\"favourites\":").Append(JsonRecords.Write(favourites ?? new KeptFavouritesData()))
            .Append(",\"languages\":").Append(JsonRecords.Write(languages ?? new KeptLanguagesData()))
            .Append(",\"marks\":[");
        first = true;
        foreach (var mark in marks ?? [])
        {
            parts.Append(first ? "" : ",").Append(JsonRecords.Write(mark));
            first = false;
        }

        return parts.Append("],\"pictures\":[").ToString();
    }

    // Only pictures the kept records show are written.
    private List<KeyValuePair<string, byte[]>> UsedPictures()
    {
        var used = new List<KeyValuePair<string, byte[]>>();
        foreach (var (url, bytes) in _pictures)
        {
            if (_profile?.record.src_jpg == url ||
                (_today?.lessons.Any(l => l?.src_jpg == url) ?? false) ||
                _weeks.Any(w => w?.record.events?.Any(e => e?.src_jpg == url) ?? false) ||
                (_favourites?.record.lessons.Any(l => l?.next?.src_jpg == url) ?? false))
            {
                used.Add(new(url, bytes));
            }
        }

        return used;
    }

    /// <summary>
    /// Writes the whole file atomically, readable by its owner only; pictures that would pass the bound
    /// are left out. False when it could not be written (the disk is full or read-only, say).
    /// </summary>
    public static bool WriteFile(IFileOperations files, string path, string head, IReadOnlyList<KeyValuePair<string, byte[]>> pictures)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(pictures);
        var text = new StringBuilder(head, head.Length + 1024);
        var first = true;
        foreach (var (url, bytes) in pictures)
        {
            var picture = JsonRecords.Write(new KeptPictureData { url = url, data = Convert.ToBase64String(bytes) });
            if (text.Length + picture.Length + 4 > MaxBytes)
            {
                continue;
            }

            text.Append(first ? "" : ",").Append(picture);
            first = false;
        }

        text.Append("]}");
        if (text.Length > MaxBytes)
        {
            DebugLog.Write(FileName + " not written: larger than " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            return false;
        }

        try
        {
            files.WriteAllTextAtomic(path, text.ToString(), ownerOnly: true);
            return true;
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            DebugLog.Write(FileName + " not written: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The copy in the file, or null when there is none or it is not to be used (unreadable, of
    /// another version or account, too large, not a file): one debug-log line says why, and the next
    /// good answer replaces it.
    /// </summary>
    public static KeptCopyData? ReadFile(IFileOperations files, string path, int userId)
    {
        ArgumentNullException.ThrowIfNull(files);
        files.RemoveStaleTemporaryFiles(path, StaleAfter);
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                DebugLog.Write("Kept copy ignored, a folder is in its place");
                return null;
            }

            if (!File.Exists(path))
            {
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                DebugLog.Write("Kept copy ignored, larger than " + MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (FSController.IsFileFailure(ex))
        {
            DebugLog.Write("Kept copy unreadable, ignored: " + ex.Message);
            return null;
        }

        KeptCopyData copy;
        try
        {
            copy = JsonRecords.ReadUtf8<KeptCopyData>(bytes);
        }
        catch (JsonRecordException ex)
        {
            DebugLog.Write("Kept copy ignored, " + ex.Message);
            return null;
        }

        if (copy.version != CurrentVersion)
        {
            DebugLog.Write("Kept copy ignored, of version " + copy.version.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        if (copy.user_id != userId)
        {
            DebugLog.Write("Kept copy ignored, it is another account's");
            return null;
        }

        return copy;
    }

    private static byte[]? TryBase64(string? text)
    {
        try
        {
            return string.IsNullOrEmpty(text) ? null : Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static Task<T> Run<T>(Func<T> work) => Task.Run(work);

    private static void Enqueue(Action work) => Enqueue(() =>
    {
        work();
        return true;
    });

    private static Task<bool> Enqueue(Func<bool> work)
    {
        lock (QueueLock)
        {
            var next = s_queue.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            s_queue = next;
            return next;
        }
    }
}
