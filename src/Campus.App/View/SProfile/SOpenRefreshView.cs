using Campus.App.Model;

namespace Campus.App.View.SProfile;

/// <summary>On a section or panel whose figures come from the server: every opening asks for them again.</summary>
public sealed class SOpenRefreshView : MainElement
{
    /// <summary>True on the results section, false on the favourites panel.</summary>
    public bool results;

    protected override void OnEnable()
    {
        if (results)
        {
            app.controller.sResultsController.UpdateResults();
        }
        else
        {
            app.controller.sFavouritesController.UpdateFavourites();
        }
    }
}
