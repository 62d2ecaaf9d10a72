using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// "Changed: Room 204 → 101" on a lesson's short card, shown until the student opens the card. Card
/// building tells it the lesson after the card was cloned.
/// </summary>
public sealed class LessonChangeView : MainElement
{
    public int lessonId;

    protected override void Start()
    {
        // The short card itself is the button that opens the full card.
        Node.Parent?.GetComponent<UiButton>()?.OnClick.AddListener(() =>
        {
            if (Node.ActiveSelf)
            {
                app.controller.lessonChangeController.Seen(lessonId);
            }
        });
    }

    public void Show(string? text)
    {
        if (text != null && Node.GetComponent<UiLabel>() is { } label)
        {
            label.Text = text;
        }

        Node.SetActive(text != null);
    }
}
