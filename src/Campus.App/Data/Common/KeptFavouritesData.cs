using Campus.App.Data.SProfile;

namespace Campus.App.Data.Common;

/// <summary>The last favourites list the server gave, with the moment it was kept (UTC, round-trip format).</summary>
public sealed class KeptFavouritesData
{
    public string saved_at = "";
    public SFavouritesData record = new();
}
