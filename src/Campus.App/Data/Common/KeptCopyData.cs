namespace Campus.App.Data.Common;

/// <summary>
/// The store of last good answers kept for use without the server: one account's profile, today's
/// lessons, the three weeks, the results, the favourites and the pictures they show, the language list,
/// and the favourite marks made while the server could not take them. An entry with an empty <c>saved_at</c> was
/// never kept. It never holds a token.
/// </summary>
public sealed class KeptCopyData
{
    public int version;
    public int user_id;
    public KeptProfileData profile = new();
    public KeptTodayData today = new();
    public KeptWeekData[] weeks = [];
    public KeptResultsData results = new();
    public KeptFavouritesData favourites = new();
    public KeptLanguagesData languages = new();
    public KeptMarkData[] marks = [];
    public KeptPictureData[] pictures = [];
}
