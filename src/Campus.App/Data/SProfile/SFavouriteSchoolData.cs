/*
 * Carries one entry of SFavouritesData.schools; its texts start empty, not null.
 */
namespace Campus.App.Data.SProfile;

/// <summary>A favourite school.</summary>
public sealed class SFavouriteSchoolData
{
    public int id;
    public string name = "";
    public string address = "";
}
