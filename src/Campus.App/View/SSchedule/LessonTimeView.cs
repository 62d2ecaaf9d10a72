using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// A card's time line. The card filler leaves the two times here, so the line is written again
/// with the start and end words of the new language at every language change. The words' own
/// labels listen from the first frame, before any card is built, so they have relabelled by then.
/// </summary>
public sealed class LessonTimeView : MainElement
{
    public string time_beg = "";
    public string time_end = "";

    [NoClone]
    private Action? _listener;

    [NoClone]
    private MainModel? _subscribedModel;

    protected override void Start()
    {
        _listener = Compose;
        _subscribedModel = app.model;
        _subscribedModel.languageChanged.AddListener(_listener);
        Compose();
    }

    protected override void OnDestroy()
    {
        if (_listener != null)
        {
            _subscribedModel?.languageChanged.RemoveListener(_listener);
        }
    }

    /// <summary>The line as the filler writes it: start word, start time, " - ", end word, end time.</summary>
    public static string Line(string startWord, string begin, string endWord, string end) =>
        startWord + " " + begin + " - " + endWord + " " + end;

    private void Compose()
    {
        if (Node.GetComponent<UiLabel>() is { } label)
        {
            var words = app.view.HiddenLocalizationView;
            label.Text = Line(words.student_lesson_label_start.Text, time_beg, words.student_lesson_label_end.Text, time_end);
        }
    }
}
