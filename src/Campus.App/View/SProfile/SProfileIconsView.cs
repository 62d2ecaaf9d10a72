using Campus.App.Helpers;
using Campus.App.Model;

namespace Campus.App.View.SProfile;

/// <summary>
/// Gives the model the settings inputs' two pictures when the layout names none, so the personal
/// data page always has a warning and a clear-input picture to switch between.
/// </summary>
public sealed class SProfileIconsView : MainElement
{
    protected override void Start()
    {
        var model = app.model;
        model.sProfileIconWarning ??= IconPictures.WarningSign;
        model.sProfileIconClearInput ??= IconPictures.ClearInput;
    }
}
