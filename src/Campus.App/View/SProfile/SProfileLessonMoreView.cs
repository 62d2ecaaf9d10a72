using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// Switches a lesson between its short and its full card. The cards are read at tap time, since
/// card building sets them after this view has started.
/// </summary>
public sealed class SProfileLessonMoreView : MainElement
{
    public enum Type
    {
        Hide = 0,
        Show = 1,
    }

    public Type ActionType;
    public UiNode Lesson = null!;
    public UiNode LessonFull = null!;

    protected override void Start()
    {
        if (ActionType is not (Type.Hide or Type.Show))
        {
            throw new ArgumentOutOfRangeException(nameof(ActionType), ActionType, "a lesson card button either shows or hides the full card");
        }

        Node.GetComponent<UiButton>()?.OnClick.AddListener(() =>
        {
            var show = ActionType == Type.Show;
            if (show)
            {
                Lesson.SetActive(false);
                LessonFull.SetActive(true);
            }
            else
            {
                Lesson.SetActive(true);
                LessonFull.SetActive(false);
            }
        });
    }
}
