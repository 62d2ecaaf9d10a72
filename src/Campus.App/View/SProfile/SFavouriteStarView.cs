using Campus.App.Controller.SProfile;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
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

    [NoClone]
    private bool? _shown;

    [NoClone]
    private Action? _follow;

    public int Id => itemId > 0 ? itemId : Node.Parent?.Find<SScheduleCheckInButtonView>()?.checkInLessonData?.id ?? 0;

    public bool IsMarked => app.controller.sFavouritesController.IsMarked(kind, Id);

    protected override void Start()
    {
        if (Node.GetComponent<UiButton>() is { } button)
        {
            button.OnClick.AddListener(() => app.controller.sFavouritesController.Toggle(kind, Id));
        }

        _follow = Show;
        app.controller.sFavouritesController.MarksChanged += _follow;
    }

    protected override void OnEnable()
    {
        app.controller.sFavouritesController.EnsureLoaded();
        Show();
    }

    protected override void OnDestroy()
    {
        if (_follow != null && Tree != null)
        {
            app.controller.sFavouritesController.MarksChanged -= _follow;
        }
    }

    /// <summary>Draws the mark as the favourites say now; the controller calls it on every change of them, so a star at rest does nothing per frame.</summary>
    public void Show()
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
