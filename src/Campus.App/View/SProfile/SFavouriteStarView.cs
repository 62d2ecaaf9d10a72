using Campus.App.Controller.SProfile;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.View.SProfile;

/// <summary>
/// The star of a lesson card, a school entry or a favourites row: a press marks or unmarks it. On a card the
/// lesson is the one its check-in button holds, read at the press, so the card build needs to know nothing of it.
/// </summary>
public sealed class SFavouriteStarView : MainElement
{
    /// <summary>"lesson" or "school".</summary>
    public string kind = SFavouritesController.Lesson;

    /// <summary>The school's id, or a row's lesson; 0 on a card, which takes its lesson's id.</summary>
    public int itemId;

    public UiColor onColor = new(0x2A, 0x62, 0xEB);
    public UiColor offColor = new(0x64, 0x6B, 0x7E);

    private bool? _shown;

    public int Id => itemId > 0 ? itemId : Node.Parent?.Find<SScheduleCheckInButtonView>()?.checkInLessonData?.id ?? 0;

    public bool IsMarked => app.controller.sFavouritesController.IsMarked(kind, Id);

    protected override void Start()
    {
        if (Node.GetComponent<UiButton>() is { } button)
        {
            button.OnClick.AddListener(() => app.controller.sFavouritesController.Toggle(kind, Id));
        }
    }

    protected override void OnEnable() => app.controller.sFavouritesController.EnsureLoaded();

    protected override void Update(float deltaTime)
    {
        var marked = IsMarked;
        if (_shown == marked)
        {
            return;
        }

        _shown = marked;
        if (Node.FindNode("icon")?.GetComponent<UiImage>() is { } icon)
        {
            icon.SetPicture(marked ? StarPictures.Filled : StarPictures.Outline);
            icon.Color = marked ? onColor : offColor;
        }
    }
}
