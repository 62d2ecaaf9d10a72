using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// The teacher's picture of a full lesson card, fetched when the card is first opened rather than
/// when it is built: most full cards are never opened, and a week of 40 lessons would otherwise
/// download, decode and upload 40 pictures at once. Card building gives it the address.
/// </summary>
public sealed class LessonPictureView : MainElement
{
    public string url = "";

    protected override void Start()
    {
        if (!string.IsNullOrWhiteSpace(url) && Node.GetComponent<UiImage>() is { } image)
        {
            StartTask(app.controller.apiHelperController.GetTexture(url, image));
        }
    }
}
