using System.Globalization;
using Campus.App.Controller.API;
using Campus.App.Controller.SSchedule;
using Campus.App.Data.Common;
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// What is marked as a favourite, the marks on their way to the server, and the favourites panel. A mark shows
/// at once; one that got no answer (or a server that could not serve it) is kept here, and in the kept copy so
/// that a restart still shows and sends it, and sent again after the next call the server answers with
/// success, since a mark is safe to repeat. A refused mark is dropped, its star goes back and a notice says so.
/// </summary>
public sealed class SFavouritesController : MainElement
{
    public const string Lesson = "lesson";
    public const string School = "school";

    public UiNode sProfileFavoritesEmpty = null!;
    public UiNode sProfileFavoriteLessonTemplate = null!;
    public UiNode sProfileFavoriteSchoolTemplate = null!;

    /// <summary>The panel that shows one favourite lesson's card, and where its cards go.</summary>
    public UiNode sProfileFavoriteCard = null!;
    public UiNode sProfileFavoriteCardParent = null!;

    public List<UiNode> sProfileFavoritesBuilt = [];
    public List<UiNode> sProfileFavoriteCardBuilt = [];

    /// <summary>Says that the server refused a mark and its star went back.</summary>
    public TimedNoticeView? refusedNotice;

    private readonly Dictionary<(string Kind, int Id), bool> _pending = [];
    private readonly HashSet<(string Kind, int Id)> _inFlight = [];
    private bool _loaded;
    private bool _loading;
    private bool _failed;
    private bool _serverAnswered;

    [NoClone]
    private Action? _relabel;

    [NoClone]
    private Action? _answered;

    /// <summary>Raised whenever the marks may have changed (an answer, a kept list, a press), so each star draws its own again.</summary>
    [field: NoClone]
    public event Action? MarksChanged;

    /// <summary>Marks not yet confirmed by the server, with the state each should end in.</summary>
    public IReadOnlyDictionary<(string Kind, int Id), bool> Pending => _pending;

    protected override void Start()
    {
        _relabel = () => SetFavourites();
        app.model.languageChanged.AddListener(_relabel);
        _answered = SendPending;
        Tree?.Root.Find<RequestWatch>()?.Succeeded.AddListener(_answered);
    }

    protected override void OnDestroy()
    {
        if (Tree == null)
        {
            return;
        }

        if (_relabel != null)
        {
            app.model.languageChanged.RemoveListener(_relabel);
        }

        if (_answered != null)
        {
            Tree.Root.Find<RequestWatch>()?.Succeeded.RemoveListener(_answered);
        }
    }

    /// <summary>Whether a lesson card (by its schedule id) or a school wears the mark now.</summary>
    public bool IsMarked(string kind, int id)
    {
        if (_pending.TryGetValue((kind, id), out var wanted))
        {
            return wanted;
        }

        var list = app.model.sFavouritesData;
        return kind == School
            ? list.schools.Exists(s => s.id == id)
            : list.lessons.Exists(l => Array.IndexOf(l.schedule_ids, id) >= 0 || l.next.id == id);
    }

    /// <summary>
    /// The stars ask for the list once per signed-in session, so the cards show their marks. After a
    /// failed ask they wait for the next call the server answers: the kept list they show would
    /// otherwise make new stars, each asking once more.
    /// </summary>
    public void EnsureLoaded()
    {
        if (!_loaded && !_loading && !_failed)
        {
            Load();
        }
    }

    /// <summary>The panel was opened: the list is asked for again.</summary>
    public void UpdateFavourites() => Load();

    public void Toggle(string kind, int id)
    {
        if (id <= 0)
        {
            return;
        }

        var on = !IsMarked(kind, id);
        _pending[(kind, id)] = on;
        app.controller.keptCopyController.KeepMarks();
        SetFavourites();
        Send(kind, id);
    }

    /// <summary>
    /// Marks the kept copy held from an earlier run, not yet taken by the server: they show as made, and
    /// go as soon as the server answers. A mark made in this run since is newer and stays.
    /// </summary>
    public void Restore(IEnumerable<KeptMarkData> marks)
    {
        ArgumentNullException.ThrowIfNull(marks);
        var restored = new List<(string Kind, int Id)>();
        foreach (var mark in marks)
        {
            if (mark is { id: > 0, kind: Lesson or School } && _pending.TryAdd((mark.kind, mark.id), mark.on))
            {
                restored.Add((mark.kind, mark.id));
            }
        }

        if (restored.Count == 0)
        {
            return;
        }

        SetFavourites();
        if (_serverAnswered && Tree?.Root.Find<RequestWatch>()?.banner is not { IsShown: true })
        {
            foreach (var (kind, id) in restored)
            {
                Send(kind, id);
            }
        }
    }

    private void Load()
    {
        _loading = true;
        var runner = app.controller.favouritesAPIController;
        runner.StartTask(runner.GetFavourites(
            () =>
            {
                _loading = false;
                _failed = false;
                _loaded = true;
                SetFavourites();
                app.controller.keptCopyController.KeepFavourites();
            },
            () =>
            {
                // Without the server the kept list shows, stars included.
                _loading = false;
                _failed = true;
                app.controller.keptCopyController.BuildFavourites();
            }));
    }

    private void Send(string kind, int id)
    {
        var key = (kind, id);
        if (!_pending.TryGetValue(key, out var on) || !_inFlight.Add(key))
        {
            // Already on its way: its answer sends the newer state after it.
            return;
        }

        var runner = app.controller.favouritesAPIController;
        runner.StartTask(runner.Mark(kind, id, on,
            () =>
            {
                _inFlight.Remove(key);
                _loaded = true;
                if (_pending.TryGetValue(key, out var now) && now == on)
                {
                    _pending.Remove(key);
                }
                else
                {
                    Send(kind, id);
                }

                SetFavourites();
                app.controller.keptCopyController.KeepFavourites();
            },
            keep =>
            {
                _inFlight.Remove(key);
                if (!keep && _pending.Remove(key))
                {
                    SetFavourites();
                    app.controller.keptCopyController.KeepMarks();
                    refusedNotice?.Show();
                }
            }));
    }

    /// <summary>After a success answer from the server: the marks it has not taken yet go again, and the stars may ask for the list again.</summary>
    private void SendPending()
    {
        _failed = false;
        _serverAnswered = true;
        foreach (var (kind, id) in _pending.Keys.ToList())
        {
            if (!_inFlight.Contains((kind, id)))
            {
                Send(kind, id);
            }
        }
    }

    /// <summary>Builds the panel's list from the model: lessons with their next date, then schools.</summary>
    public void SetFavourites()
    {
        MarksChanged?.Invoke();
        foreach (var node in sProfileFavoritesBuilt)
        {
            node.Destroy();
        }

        sProfileFavoritesBuilt.Clear();
        var model = app.model;
        var list = model.sFavouritesData;
        var lessons = list.lessons.Where(l => IsMarked(Lesson, KeyOf(l))).ToList();
        var schools = list.schools.Where(s => IsMarked(School, s.id)).ToList();
        sProfileFavoritesEmpty.SetActive(lessons.Count == 0 && schools.Count == 0);
        foreach (var lesson in lessons)
        {
            var row = Entry(sProfileFavoriteLessonTemplate, lesson.name, NextLine(model, lesson.next), () => OpenLesson(lesson));
            if (row.FindNode("dot")?.GetComponent<UiBox>() is { } dot)
            {
                dot.Color = SetSScheduleDataController.HexToColor(lesson.color) with { A = 255 };
            }

            SetStar(row, Lesson, KeyOf(lesson));
        }

        foreach (var school in schools)
        {
            var row = Entry(sProfileFavoriteSchoolTemplate, school.name, school.address, () => OpenSchool(school));
            if (row.FindNode("initial")?.GetComponent<UiLabel>() is { } initial)
            {
                initial.Text = school.name.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()?[..1] ?? "";
            }

            SetStar(row, School, school.id);
        }
    }

    // A lesson is unmarked through any of its dated lessons; the next one, else the first the list names.
    private static int KeyOf(SFavouriteLessonData lesson) =>
        lesson.next.id > 0 ? lesson.next.id : lesson.schedule_ids.Length > 0 ? lesson.schedule_ids[0] : 0;

    private static void SetStar(UiNode row, string kind, int id)
    {
        if (row.Find<View.SProfile.SFavouriteStarView>() is { } star)
        {
            star.kind = kind;
            star.itemId = id;
            star.Show();
        }
    }

    private UiNode Entry(UiNode template, string title, string line, Action open)
    {
        var row = template.Clone(template.Parent);
        sProfileFavoritesBuilt.Add(row);
        if (row.FindNode("title")?.GetComponent<UiLabel>() is { } t)
        {
            t.Text = title;
        }

        if (row.FindNode("line")?.GetComponent<UiLabel>() is { } l)
        {
            l.Text = line;
        }

        if (row.GetComponent<UiButton>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(open);
        }

        row.SetActive(true);
        return row;
    }

    private static string NextLine(MainModel model, Data.SSchedule.SScheduleTodResData next)
    {
        if (next.id <= 0 || !DateTime.TryParse(next.date_event, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            return ResultsTexts.Format(model, "favorites_no_next", "No date in the next two weeks");
        }

        var time = next.time_beg.Length >= 5 ? next.time_beg[..5] : next.time_beg;
        var end = next.time_end.Length >= 5 ? next.time_end[..5] : next.time_end;
        return ResultsTexts.Format(model, "favorites_next", "Next: {0}, {1} – {2}", date.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture), time, end);
    }

    /// <summary>Opens the lesson's card (its next date) over the panel, as the schedule shows it, expanded.</summary>
    public void OpenLesson(SFavouriteLessonData lesson)
    {
        CloseLesson();
        if (lesson.next.id <= 0)
        {
            return;
        }

        app.controller.setSScheduleDataController.BuildCardsInto(lesson.next, sProfileFavoriteCardParent, sProfileFavoriteCardBuilt);
        if (sProfileFavoriteCardBuilt.Count == 2)
        {
            sProfileFavoriteCardBuilt[0].SetActive(false);
            sProfileFavoriteCardBuilt[1].SetActive(true);
        }

        sProfileFavoriteCard.SetActive(true);
    }

    public void CloseLesson()
    {
        foreach (var node in sProfileFavoriteCardBuilt)
        {
            node.Destroy();
        }

        sProfileFavoriteCardBuilt.Clear();
        sProfileFavoriteCard.SetActive(false);
    }

    /// <summary>Opens the school's page in the schools section, with the favourites closed.</summary>
    public void OpenSchool(SFavouriteSchoolData school)
    {
        app.controller.sProfileNavigationController.SProfileCloseFavorite();
        app.view.sBMenuToggleSchools.SetIsOn(true, true);
        app.controller.sSchoolsNavigationController.OpenSchoolProfile();
    }
}
