using System.Globalization;
using Campus.App.Controller.SSchedule;
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// Fills the results section from the server's figures every time the section is opened: attendance and coins
/// of the term, a bar per week (the lessons held, and in front of it the ones attended) and a row per lesson. A
/// student with nothing held yet sees the empty card instead.
/// </summary>
public sealed class SResultsController : MainElement
{
    /// <summary>The tallest bar, in layout units.</summary>
    public float barHeight = 240;

    public UiLabel sResultsAttendanceValue = null!;
    public UiLabel sResultsCoinsValue = null!;
    public UiNode sResultsEmptyCard = null!;
    public UiNode sResultsWeeksCard = null!;
    public UiNode sResultsLessonsCard = null!;
    public UiNode sResultsBarTemplate = null!;
    public UiNode sResultsLessonTemplate = null!;
    public UiLabel sResultsWeeksFirst = null!;

    public List<UiNode> sResultsBuilt = [];

    [NoClone]
    private Action? _relabel;

    protected override void Start()
    {
        _relabel = () =>
        {
            if (sResultsBuilt.Count > 0)
            {
                SetResults();
            }
        };
        app.model.languageChanged.AddListener(_relabel);
    }

    protected override void OnDestroy()
    {
        if (_relabel != null && Tree != null)
        {
            app.model.languageChanged.RemoveListener(_relabel);
        }
    }

    /// <summary>
    /// The section was opened: ask for the figures again, so a check-in made since shows. Without an
    /// answer the kept figures are shown, and what is shown stays when there are none.
    /// </summary>
    public void UpdateResults()
    {
        var runner = app.controller.resultsAPIController;
        var kept = app.controller.keptCopyController;
        runner.StartTask(runner.GetResults(
            () =>
            {
                SetResults();
                kept.KeepResults();
            },
            () => kept.BuildResults()));
    }

    /// <summary>Completion of the results fetch.</summary>
    public void SetResults()
    {
        foreach (var node in sResultsBuilt)
        {
            node.Destroy();
        }

        sResultsBuilt.Clear();
        var model = app.model;
        var results = model.sResultsData;
        var empty = results.held == 0;
        sResultsEmptyCard.SetActive(empty);
        sResultsWeeksCard.SetActive(!empty);
        sResultsLessonsCard.SetActive(!empty);
        sResultsAttendanceValue.Text = empty ? "–" : ResultsTexts.Percent(results.attendance);
        sResultsCoinsValue.Text = empty ? "–" : results.coins.ToString(CultureInfo.InvariantCulture);
        if (empty)
        {
            return;
        }

        BuildWeeks(model, results.weeks);
        foreach (var lesson in results.lessons)
        {
            BuildLesson(model, lesson);
        }
    }

    private void BuildWeeks(MainModel model, List<SResultsWeekData> weeks)
    {
        var tallest = Math.Max(1, weeks.Count == 0 ? 1 : weeks.Max(w => w.held));
        foreach (var week in weeks)
        {
            var bar = sResultsBarTemplate.Clone(sResultsBarTemplate.Parent);
            sResultsBuilt.Add(bar);
            Height(bar.FindNode("held"), week.held, tallest);
            Height(bar.FindNode("attended"), week.attended, tallest);
            bar.SetActive(true);
        }

        sResultsWeeksFirst.Text = weeks.Count > 0 && DateTime.TryParse(weeks[0].date_beg, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)
            ? ResultsTexts.Format(model, "results_weeks_since", "Since {0}", first.ToString("dd.MM", CultureInfo.InvariantCulture))
            : "";
    }

    private void Height(UiNode? node, int count, int tallest)
    {
        if (node == null)
        {
            return;
        }

        node.SetActive(count > 0);
        // A week with a single lesson still shows a stub rather than a sliver.
        node.SizeDelta = node.SizeDelta with { Y = Math.Max(16, barHeight * count / tallest) };
    }

    private void BuildLesson(MainModel model, SResultsLessonData lesson)
    {
        var row = sResultsLessonTemplate.Clone(sResultsLessonTemplate.Parent);
        sResultsBuilt.Add(row);
        SetText(row, "name", lesson.name);
        SetText(row, "share", ResultsTexts.Percent(lesson.attendance));
        SetText(row, "line", ResultsTexts.Format(model, "results_lesson_line", "{0} of {1} attended", lesson.attended, lesson.held)
            + " · " + ResultsTexts.Count(model, "results_coins", "{0} coins", lesson.coins));
        var colour = SetSScheduleDataController.HexToColor(lesson.color);
        if (row.FindNode("dot")?.GetComponent<UiBox>() is { } dot)
        {
            dot.Color = colour with { A = 255 };
        }

        if (row.FindNode("fill") is { } fill)
        {
            fill.AnchorMax = fill.AnchorMax with { X = (float)Math.Clamp(lesson.attendance, 0, 1) };
            if (fill.GetComponent<UiBox>() is { } box)
            {
                box.Color = colour with { A = 255 };
            }
        }

        row.SetActive(true);
    }

    private static void SetText(UiNode row, string name, string text)
    {
        if (row.FindNode(name)?.GetComponent<UiLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
