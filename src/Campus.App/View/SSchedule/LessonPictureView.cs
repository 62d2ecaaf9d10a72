using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>
/// The teacher's picture of a full lesson card, fetched when the card is first opened rather than
/// when it is built: most full cards are never opened, and a week of 40 lessons would otherwise
/// download, decode and upload 40 pictures at once. It sits on the node under the picture, which
/// shows the teacher's initials: the picture's own node stays hidden until a picture has arrived, so
/// a teacher without one, or whose picture is still on its way or failed, shows the initials.
/// Card building gives it the address.
/// </summary>
public sealed class LessonPictureView : MainElement
{
    public string url = "";

    /// <summary>Where the picture goes; the image on this node when the layout names none.</summary>
    public UiImage? image;

    protected override void Start()
    {
        if (!string.IsNullOrWhiteSpace(url) && (image ?? Node.GetComponent<UiImage>()) is { } target)
        {
            StartTask(app.controller.apiHelperController.GetTexture(url, target));
        }
    }
}
