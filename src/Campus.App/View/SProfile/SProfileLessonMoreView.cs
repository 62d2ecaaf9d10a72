using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>Switches a lesson between its short and its full card; card building sets both cards after the view starts.</summary>
public sealed class SProfileLessonMoreView : UiComponent
{
    public enum Type
    {
        Hide = 0,
        Show = 1,
    }

    public Type ActionType;
    public UiNode? Lesson;
    public UiNode? LessonFull;

    protected override void Start()
    {
        if (ActionType is not (Type.Hide or Type.Show))
        {
            throw new ArgumentOutOfRangeException(nameof(ActionType), ActionType, "a lesson card button either shows or hides the full card");
        }

        Node.GetComponent<UiButton>()?.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        var show = ActionType == Type.Show;
        Lesson?.SetActive(!show);
        LessonFull?.SetActive(show);
    }
}
