using System.Diagnostics;
using System.Globalization;
using Campus.App.Controller.API;
using Campus.App.Data.SSchedule;
using Campus.App.Enums;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.SSchedule;

/// <summary>
/// Builds today's lesson cards and the week view from the server's replies, and clears and
/// refetches both. Every lesson becomes a short card (shown) and a full card (hidden), cloned from
/// the two templates after the templates' marked elements have been filled with it.
/// </summary>
public sealed class SetSScheduleDataController : MainElement
{
    public List<UiNode> sScheduleTodList = [];
    public List<UiNode> sScheduleList = [];
    public List<UiNode> sScheduleDaysList = [];
    public List<UiNode> sScheduleSlideList = [];

    private static readonly UiColor FallbackColor = new(224, 242, 218);

    // Cards are built where the student can reach them: a list's first lessons at once, then in each
    // frame one more slice for a list whose last card is within two screens of its viewport's
    // bottom. A slice ends after so many lessons or this much time, whichever comes first. Thousands
    // of lessons then cost what a few screens of them cost, at the opening and while scrolling on: a
    // frame places only the cards it added, and collects only what it allocated (SliceCollector).
    private const int FirstLessons = 16;
    private const int SliceLessons = 4;
    private static readonly TimeSpan SliceTime = TimeSpan.FromMilliseconds(4);

    private readonly List<CardQueue> _queues = [];

    // The collector's generations are the process's: one pacer for every list of every load.
    private static readonly SliceCollector Collector = SliceCollector.ForProcess();

    private bool _collectedAlone;

    private bool _scrollToNow;

    // Per week: its first day once built, and the day to open it on when it is built next.
    private readonly DateTime?[] _weekStart = new DateTime?[3];
    private readonly int?[] _openOnDay = new int?[3];

    private bool _initPWeek;
    private bool _initNWeek;

    private ListFetch? _todayFetch;
    private ListFetch[]? _weekFetches;

    /// <summary>The fetches of today's list.</summary>
    public ListFetch TodayFetch => _todayFetch ??= new ListFetch(() => app.view.sProfileTodayFailed, HideTodayEmpty, () => app.controller.keptCopyController.BuildToday());

    /// <summary>Whether a list still has lessons whose cards are to be built when the student scrolls to them.</summary>
    public bool IsBuilding => _queues.Any(q => q.IsCurrent && q.Cards.Count > 0);

    private ListFetch[] WeekFetches => _weekFetches ??=
    [
        // A failed neighbour is fetched again the next time the pager reaches it; meanwhile a failed
        // week shows its kept copy when there is one.
        new(() => WeekFailed(0), () => _initPWeek = false, () => app.controller.keptCopyController.BuildWeek(0)),
        new(() => WeekFailed(1), null, () => app.controller.keptCopyController.BuildWeek(1)),
        new(() => WeekFailed(2), () => _initNWeek = false, () => app.controller.keptCopyController.BuildWeek(2)),
    ];

    /// <summary>The fetches of week <paramref name="week"/> (0 previous, 1 current, 2 next).</summary>
    public ListFetch WeekFetch(int week) => WeekFetches[week];

    // ---- today's lessons --------------------------------------------------------------------

    /// <summary>Completion of today's fetch: two cards per lesson, or the empty-state element.</summary>
    public void SetSScheduleTodData()
    {
        var view = app.view;
        var lessons = app.model.sScheduleTodResData;
        if (lessons.Count == 0)
        {
            view.sProfileTodayEmpty.SetActive(true);
            return;
        }

        view.sProfileTodayEmpty.SetActive(false);

        // Never a second copy over cards already built: the list is built afresh from the model.
        TodayFetch.StopBuild();
        DestroyAll(sScheduleTodList);
        var shortParent = view.sProfileTodayTemplateShort.Parent!;
        var fullParent = view.sProfileTodayTemplateFull.Parent!;
        BuildInSlices(TodayFetch, lessons.Where(l => l != null).Select(lesson => (shortParent, (Action)(() => BuildCards(lesson, shortParent, fullParent, sScheduleTodList)))).ToList());
        if (_scrollToNow)
        {
            _scrollToNow = false;
            ScrollToNowOrNext();
        }
    }

    // Opening today's list brings the lesson under way, or else the next one, into view.
    private void ScrollToNowOrNext()
    {
        UiNode? Card(LessonStateKind state) => sScheduleTodList.FirstOrDefault(c => c.ActiveSelf && c.GetComponent<LessonStateView>()?.Shown == state);
        if ((Card(LessonStateKind.Now) ?? Card(LessonStateKind.Next)) is not { } card)
        {
            return;
        }

        for (var n = card.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<UiScrollView>() is { } scroll)
            {
                scroll.ScrollTo(card);
                return;
            }
        }
    }

    /// <summary>Opening today's lessons: clear them and fetch them again, with the loader.</summary>
    public void UpdateSScheduleTodData()
    {
        ClearSScheduleTodData();
        _scrollToNow = true;
        app.controller.apiHandlerController.APIGetScheduleToday();
    }

    /// <summary>The pull-to-refresh of today's lessons: clear and fetch again, without the loader.</summary>
    public void RefreshSScheduleTodData()
    {
        ClearSScheduleTodData();
        app.controller.apiHandlerController.APIRefreshScheduleToday();
    }

    /// <summary>The Retry of today's failure placeholder: today's list only, fetched again with its loader.</summary>
    public void RetrySScheduleTodData() => UpdateSScheduleTodData();

    private void ClearSScheduleTodData()
    {
        TodayFetch.Invalidate();
        app.model.sScheduleTodResData = [];
        DestroyAll(sScheduleTodList);
    }

    // The failure placeholder takes the place of the list, and of its empty state too.
    private void HideTodayEmpty() => app.view.sProfileTodayEmpty.SetActive(false);

    // ---- the week view ----------------------------------------------------------------------

    /// <summary>Completion of a week fetch: builds week <paramref name="week"/> from the reply just stored.</summary>
    public void SetSScheduleData(int week)
    {
        var reply = app.model.sScheduleResData;
        var sv = app.view.sScheduleView;
        if (reply is null || week is < 0 or > 2)
        {
            return;
        }

        if (!TryParseDate(reply.week?.date_beg, out var first))
        {
            DebugLog.Write("Schedule week without a readable first day: " + Shorten(reply.week?.date_beg));
            return;
        }

        // A week is never built over an earlier build of it.
        ClearWeek(week);
        var daysParent = sv.sScheduleDaysParent[week];
        var slideParent = sv.sScheduleSlideParent[week];
        var events = DatedEvents(reply.events);
        var cards = new List<(UiNode, Action)>();
        var today = Today();
        var page = -1;
        for (var j = 0; j < 7; j++)
        {
            var date = first.AddDays(j);
            daysParent.Parent?.SetActive(false);
            slideParent.Parent?.SetActive(false);
            if (week == 1 && date == today)
            {
                page = j;
            }
            else
            {
                sv.sScheduleDayTemplate.SetIsOn(false, false);
            }

            var weekday = date.ToString("ddd", CultureInfo.InvariantCulture);
            var day = date.Day.ToString(CultureInfo.InvariantCulture);
            sv.sScheduleDayLabel.Text = weekday;
            sv.sScheduleDayActiveLabel.Text = weekday;
            sv.sScheduleDayDate.Text = day;
            sv.sScheduleDayActiveDate.Text = day;

            sv.sScheduleDayTemplate.Node.FindNode("sScheduleDayToday")?.SetActive(week == 1 && date == today);
            var hasLessons = events.Exists(e => e.When.Date == date);
            sv.sScheduleDayTemplate.Node.FindNode("sScheduleDayDot")?.SetActive(hasLessons);
            sv.sScheduleDayTemplate.Node.FindNode("sScheduleDayActiveDot")?.SetActive(hasLessons);
            var dayToggle = sv.sScheduleDayTemplate.Node.Clone(daysParent);
            dayToggle.SetActive(true);
            sScheduleDaysList.Add(dayToggle);

            var slide = sv.sScheduleSlideTemplate.Clone(slideParent);
            sScheduleSlideList.Add(slide);
            slide.SetActive(true);

            var content = slide.Children[0].Children[0];
            foreach (var (when, lesson) in events)
            {
                if (when == date)
                {
                    content.Children[0].SetActive(false);
                    cards.Add((content, () => BuildCards(lesson, content, content, sScheduleList)));
                }
            }
        }

        daysParent.Parent?.SetActive(true);
        slideParent.Parent?.SetActive(true);
        if (page == -1)
        {
            page = 0;
        }

        if (daysParent.GetComponent<UiPageIndicator>() is { } indicator)
        {
            indicator.Reinitialize();
            indicator.GoToPage(page, false);
        }

        sv.sScheduleDayPager.StartingPage = page;
        BuildInSlices(WeekFetch(week), cards);
        _weekStart[week] = first;
        if (_openOnDay[week] is { } opening)
        {
            _openOnDay[week] = null;
            OpenOnDay(week, opening);
        }

        WeekBuilt?.Invoke(week);
    }

    /// <summary>Raised after week <paramref name="week"/> has been built (its header shows its dates).</summary>
    public event Action<int>? WeekBuilt;

    /// <summary>The first day of week <paramref name="week"/> as last built; none before its reply came.</summary>
    public DateTime? WeekStart(int week) => week is >= 0 and <= 2 ? _weekStart[week] : null;

    /// <summary>Today's position in week <paramref name="week"/>, none when today is not one of its days.</summary>
    public int? TodayIndex(int week) => WeekStart(week) is { } first && (Today() - first).Days is var d and >= 0 and < 7 ? d : null;

    /// <summary>Shows day <paramref name="day"/> of a week: at once when the week is built, else as soon as it is.</summary>
    public void OpenOnDay(int week, int day)
    {
        if (week is < 0 or > 2)
        {
            return;
        }

        var indicator = app.view.sScheduleView.sScheduleDaysParent[week].GetComponent<UiPageIndicator>();
        if (_weekStart[week] == null || indicator == null)
        {
            _openOnDay[week] = day;
            return;
        }

        indicator.GoToPage(Math.Clamp(day, 0, 6), false);
    }

    /// <summary>Opening the week view: clear all three weeks and fetch <paramref name="week"/> with its loader.</summary>
    public void UpdateSScheduleData(int week)
    {
        ClearSScheduleData();
        app.controller.apiHandlerController.APIGetSSchedule(week);
    }

    /// <summary>
    /// The pull-to-refresh of the week view: clears and fetches again week <paramref name="week"/>
    /// only, with its loader; the other weeks keep what they show.
    /// </summary>
    public void RefreshSScheduleData(int week) => RefreshSScheduleData(week, null);

    /// <summary>The action a week page's pull-to-refresh is bound to: refreshes the week the pager shows.</summary>
    public void RefreshShownSScheduleData()
    {
        var week = Math.Clamp(app.view.sScheduleView.sScheduleWeekPager.CurrentPage, 0, 2);
        RefreshSScheduleData(week, PullingControl(week));
    }

    /// <summary>The Retry of a week's failure placeholder: that week only, fetched again with its loader.</summary>
    public void RetrySScheduleData(int week)
    {
        ClearOneWeek(week);
        app.controller.apiHandlerController.APIGetSSchedule(week);
    }

    private void RefreshSScheduleData(int week, UiPullRefresh? pull)
    {
        ClearOneWeek(week);
        app.controller.apiHandlerController.APIRefreshSSchedule(week, pull);
    }

    // Clears one week before its fetch: what was fetched for it before is stale, and the lazy fetch
    // counts the week as asked for, so paging away and back does not fetch and build it again.
    private void ClearOneWeek(int week)
    {
        WeekFetch(week).Invalidate();
        app.model.sScheduleResData = null;
        ClearWeek(week);
        var sv = app.view.sScheduleView;
        sv.sScheduleDaysParent[week].Parent?.SetActive(false);
        sv.sScheduleSlideParent[week].Parent?.SetActive(false);
        if (week == 0)
        {
            _initPWeek = true;
        }
        else if (week == 2)
        {
            _initNWeek = true;
        }
    }

    // The control of the week's slides that a pull or F5 has just set refreshing.
    private UiPullRefresh? PullingControl(int week)
    {
        foreach (var slide in app.view.sScheduleView.sScheduleSlideParent[week].Children)
        {
            if (slide.Find<UiPullRefresh>() is { IsRefreshing: true } pull)
            {
                return pull;
            }
        }

        return null;
    }

    /// <summary>The week pager reached <paramref name="week"/>: the neighbours are fetched once after each clear.</summary>
    public void InitPrevNextWeeks(int week)
    {
        if (week == 0 && !_initPWeek)
        {
            app.controller.apiHandlerController.APIGetSSchedule(0);
            _initPWeek = true;
        }
        else if (week == 2 && !_initNWeek)
        {
            app.controller.apiHandlerController.APIGetSSchedule(2);
            _initNWeek = true;
        }
    }

    private void ClearSScheduleData()
    {
        foreach (var fetch in WeekFetches)
        {
            fetch.Invalidate();
        }

        app.model.sScheduleResData = null;
        var sv = app.view.sScheduleView;
        sv.sScheduleDaysStrip.SetActive(false);
        sv.sScheduleDayPager.Node.SetActive(false);
        DestroyAll(sScheduleDaysList);
        DestroyAll(sScheduleList);
        DestroyAll(sScheduleSlideList);
        _initPWeek = false;
        _initNWeek = false;
        Array.Clear(_weekStart);
    }

    // Destroys the day toggles, slides and cards of one week; the other weeks keep theirs.
    private void ClearWeek(int week)
    {
        WeekFetch(week).StopBuild();
        _weekStart[week] = null;
        var sv = app.view.sScheduleView;
        DestroyUnder(sScheduleDaysList, sv.sScheduleDaysParent[week]);
        DestroyUnder(sScheduleList, sv.sScheduleSlideParent[week]);
        DestroyUnder(sScheduleSlideList, sv.sScheduleSlideParent[week]);
    }

    private UiNode? WeekFailed(int week) => app.view.sScheduleFailed is { } failed && week < failed.Length ? failed[week] : null;

    // ---- building in slices -----------------------------------------------------------------

    // The first slice of every list part runs at once, inside the completion; the rest follows in
    // later frames, as the student comes near it.
    private void BuildInSlices(ListFetch list, List<(UiNode Parent, Action Build)> cards)
    {
        var build = list.StartBuild();
        foreach (var part in cards.GroupBy(c => c.Parent))
        {
            var queue = new CardQueue(list, build, part.Key, new Queue<Action>(part.Select(c => c.Build)));
            // Untimed, so a short list is whole in the completion however slow the machine is.
            BuildSlice(queue, null, FirstLessons);
            if (queue.Cards.Count > 0)
            {
                _queues.Add(queue);
            }
        }
    }

    protected override void Update(float deltaTime)
    {
        if (_queues.Count == 0)
        {
            return;
        }

        _queues.RemoveAll(q => !q.IsCurrent || q.Cards.Count == 0 || q.Parent.IsDestroyed);
        if (_queues.Count == 0)
        {
            return;
        }

        // A crowded young generation is collected in a frame that builds nothing; never two such frames in a row.
        if (!_collectedAlone && Collector.Crowded && Collector.Collect())
        {
            _collectedAlone = true;
            return;
        }

        _collectedAlone = false;
        var began = Stopwatch.GetTimestamp();
        var built = false;
        foreach (var queue in _queues)
        {
            if (InReach(queue.Parent))
            {
                built = true;
                if (BuildSlice(queue, began, SliceLessons))
                {
                    break;
                }
            }
        }

        _queues.RemoveAll(q => q.Cards.Count == 0);
        if (built)
        {
            Collector.Collect();
        }
    }

    // True when the slice used up the frame's share; without a start time only the count ends it.
    private static bool BuildSlice(CardQueue queue, long? began, int lessons)
    {
        for (var built = 0; queue.Cards.Count > 0;)
        {
            queue.Cards.Dequeue()();
            if (++built >= lessons || (began is { } t && Stopwatch.GetElapsedTime(t) >= SliceTime))
            {
                return true;
            }
        }

        return false;
    }

    // Whether the last card shown under the parent lies within two screens below its viewport.
    private static bool InReach(UiNode parent)
    {
        if (!parent.ActiveInHierarchy)
        {
            return false;
        }

        UiScrollView? scroll = null;
        for (var n = parent; n != null && scroll == null; n = n.Parent)
        {
            scroll = n.GetComponent<UiScrollView>();
        }

        if (scroll == null)
        {
            return true;
        }

        var children = parent.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].ActiveSelf)
            {
                var view = scroll.ViewRect;
                return children[i].ScreenRect.Bottom <= view.Bottom + (2 * view.Height);
            }
        }

        return true;
    }

    private sealed class CardQueue(ListFetch list, int build, UiNode parent, Queue<Action> cards)
    {
        public UiNode Parent { get; } = parent;

        public Queue<Action> Cards { get; } = cards;

        public bool IsCurrent => list.Build == build;
    }

    // ---- card building ----------------------------------------------------------------------

    /// <summary>The short and full card of one lesson under <paramref name="parent"/>, recorded in <paramref name="record"/>: a favourite opened from its panel.</summary>
    public void BuildCardsInto(SScheduleTodResData lesson, UiNode parent, List<UiNode> record) => BuildCards(lesson, parent, parent, record);

    private void BuildCards(SScheduleTodResData lesson, UiNode shortParent, UiNode fullParent, List<UiNode> record)
    {
        var view = app.view;
        foreach (var element in view.sScheduleViews)
        {
            FieldSetData(element, lesson);
        }

        var shortCard = view.sProfileTodayTemplateShort.Clone(shortParent);
        var fullCard = view.sProfileTodayTemplateFull.Clone(fullParent);
        record.Add(shortCard);
        record.Add(fullCard);

        // The lesson goes to the check-in buttons before the card shows: its star reads it there when it starts.
        var fullHead = fullCard.Children.Count > 0 ? fullCard.Children[0] : fullCard;
        var shortToggle = shortCard.Find<UiToggle>();
        var fullToggle = fullHead.Find<UiToggle>();
        var buttons = new[] { shortCard.Find<SScheduleCheckInButtonView>(), fullHead.Find<SScheduleCheckInButtonView>() };
        foreach (var button in buttons)
        {
            if (button != null)
            {
                button.checkInToggle = shortToggle;
                button.checkInFullToggle = fullToggle;
                button.checkInLessonData = lesson;
            }
        }

        shortCard.SetActive(true);
        fullCard.SetActive(false);

        SetMore(shortCard.GetComponent<SProfileLessonMoreView>(), shortCard, fullCard);

        shortToggle?.SetIsOn(lesson.has_checkin, true);
        fullToggle?.SetIsOn(lesson.has_checkin, true);

        if (TeacherPicture(fullCard) is { } picture)
        {
            if (picture.Node.Parent?.GetComponent<UiLabel>() is { } initials)
            {
                initials.Text = NameInitials.Of(lesson.teacher_name);
            }

            if (string.IsNullOrWhiteSpace(lesson.src_jpg))
            {
                picture.Node.SetActive(false);
            }
            else if (fullCard.Find<LessonPictureView>() is { } deferred)
            {
                deferred.url = lesson.src_jpg;
            }
            else
            {
                // Run by the picture itself, so a download dies with its card when the list is cleared.
                picture.StartTask(app.controller.apiHelperController.GetTexture(lesson.src_jpg, picture));
            }
        }

        SetMore(fullHead.GetComponent<SProfileLessonMoreView>(), shortCard, fullCard);
        app.controller.lessonChangeController.ShowOn(shortCard, lesson);
        app.controller.lessonStateController?.Track(lesson, shortCard, fullHead, buttons, record == sScheduleTodList);
    }

    private static void SetMore(SProfileLessonMoreView? more, UiNode shortCard, UiNode fullCard)
    {
        if (more != null)
        {
            more.Lesson = shortCard;
            more.LessonFull = fullCard;
        }
    }

    private static UiImage? TeacherPicture(UiNode fullCard)
    {
        var teacher = fullCard.Find<SScheduleTeacherView>()?.Node;
        if (teacher is not { Children.Count: > 1 } || teacher.Children[1] is not { Children.Count: > 0 } frame
            || frame.Children[0] is not { Children.Count: > 0 } holder)
        {
            return null;
        }

        return holder.Children[0].GetComponent<UiImage>();
    }

    private void FieldSetData(SScheduleTodView output, SScheduleTodResData item)
    {
        var node = output.Node;
        switch (output.sScheduleEnum)
        {
            case SScheduleEnum.sScheduleEnum.lesson_template:
            case SScheduleEnum.sScheduleEnum.lesson_template_full_child:
                Tint(node, item.color, 90);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_template_full:
                Tint(node, item.color, 50);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_title:
                SetText(node, item.name);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_time:
                var words = app.view.HiddenLocalizationView;
                var (begin, end) = (FixTime(item.time_beg), FixTime(item.time_end));
                SetText(node, LessonTimeView.Line(words.student_lesson_label_start.Text, begin, words.student_lesson_label_end.Text, end));
                if (node.GetComponent<LessonTimeView>() is { } time)
                {
                    // The clones carry the times, to write the line again in another language.
                    time.time_beg = begin;
                    time.time_end = end;
                }

                break;
            case SScheduleEnum.sScheduleEnum.lesson_bonus:
                SetText(node, item.bonus_name + " " + item.bonus.ToString(CultureInfo.InvariantCulture));
                break;
            case SScheduleEnum.sScheduleEnum.lesson_teacher_name:
                SetText(node, item.teacher_name);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_address:
                SetText(node, item.control_point_address);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_class_number:
                SetText(node, item.room);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_students_count:
                SetText(node, (item.students?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
                break;
            case SScheduleEnum.sScheduleEnum.lesson_description:
                SetText(node, item.description);
                break;
            case SScheduleEnum.sScheduleEnum.lesson_link:
                SetLink(node, LastLink(item.links, l => !l.Contains("skype", StringComparison.Ordinal) && !l.Contains("zoom", StringComparison.Ordinal)));
                break;
            case SScheduleEnum.sScheduleEnum.lesson_skype:
                SetLink(node, LastLink(item.links, l => l.Contains("skype", StringComparison.Ordinal)));
                break;
            case SScheduleEnum.sScheduleEnum.lesson_zoom:
                SetLink(node, LastLink(item.links, l => l.Contains("zoom", StringComparison.Ordinal)));
                break;
            default:
                break;
        }
    }

    private static string? LastLink(string[]? links, Func<string, bool> ofKind)
    {
        if (links == null)
        {
            return null;
        }

        for (var i = links.Length - 1; i >= 0; i--)
        {
            if (links[i] is { } link && ofKind(link))
            {
                return link;
            }
        }

        return null;
    }

    private static void SetLink(UiNode node, string? link)
    {
        if (link == null)
        {
            node.SetActive(false);
            return;
        }

        node.SetActive(true);
        if (node.GetComponent<UiButton>() is { } button)
        {
            // The clones copy this listener; only a web, mail or meeting address is handed over.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => LinkLauncher.Open(node.Tree, link));
        }

        if (node.GetComponent<LessonLinkView>() is { } hover)
        {
            hover.address = link;
        }
    }

    private static void SetText(UiNode node, string? text)
    {
        if (node.GetComponent<UiLabel>() is { } label)
        {
            label.Text = ScreenText.Cap(text);
        }
    }

    private static void Tint(UiNode node, string? color, byte alpha)
    {
        if (node.GetComponent<UiImage>() is { } image)
        {
            image.Color = HexToColor(color) with { A = alpha };
        }
    }

    /// <summary>
    /// The lesson's colour from six hexadecimal digits (any "#" removed); fewer than six characters,
    /// or digits that are not hexadecimal, give the pale green of a lesson without a colour.
    /// </summary>
    public static UiColor HexToColor(string? hexString)
    {
        if (hexString is null || hexString.Length < 6)
        {
            return FallbackColor;
        }

        var hex = hexString.Replace("#", "", StringComparison.Ordinal);
        if (hex.Length < 6
            || !byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var r)
            || !byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var g)
            || !byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
        {
            return FallbackColor;
        }

        return new UiColor(r, g, b);
    }

    /// <summary>"10:30:00" reads 10:30 (the text before the last colon); no time reads "N/A"; a time without a colon stays as it is.</summary>
    private static string FixTime(string? time)
    {
        if (string.IsNullOrEmpty(time))
        {
            return "N/A";
        }

        var colon = time.LastIndexOf(':');
        return colon < 0 ? time : time[..colon];
    }

    // ---- helpers ----------------------------------------------------------------------------

    // The state controller lets go of the cards destroyed here at once: a cleared week's cards would
    // otherwise live on until its next pass and age into the oldest generation.
    private void DestroyAll(List<UiNode> nodes)
    {
        UiNode.DestroyAll(nodes);
        nodes.Clear();
        app.controller.lessonStateController?.Prune();
    }

    private void DestroyUnder(List<UiNode> nodes, UiNode parent)
    {
        var under = nodes.FindAll(n => n.IsDestroyed || parent.IsAncestorOf(n));
        UiNode.DestroyAll(under);
        nodes.RemoveAll(n => n.IsDestroyed);
        app.controller.lessonStateController?.Prune();
    }

    /// <summary>Events with a readable date, parsed once per build rather than once per day.</summary>
    private static List<(DateTime When, SScheduleTodResData Lesson)> DatedEvents(List<SScheduleTodResData>? events)
    {
        var dated = new List<(DateTime, SScheduleTodResData)>(events?.Count ?? 0);
        if (events == null)
        {
            return dated;
        }

        foreach (var e in events)
        {
            if (e != null && TryParseDate(e.date_event, out var when))
            {
                dated.Add((when, e));
            }
        }

        return dated;
    }

    private static bool TryParseDate(string? text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private DateTime Today() => (Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetLocalNow().Date;

    private static string Shorten(string? text) => text is { Length: > 80 } ? text[..80] + "…" : text ?? "";
}
