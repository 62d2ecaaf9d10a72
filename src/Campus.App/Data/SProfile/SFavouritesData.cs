namespace Campus.App.Data.SProfile;

/// <summary>What the student marked as favourites.</summary>
public sealed class SFavouritesData
{
    public List<SFavouriteLessonData> lessons = [];
    public List<SFavouriteSchoolData> schools = [];
}
