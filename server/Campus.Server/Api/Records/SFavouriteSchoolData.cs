/*
 * Describes one school in SFavouritesData, which lists schools after lessons.
 */
namespace Campus.Server.Api;

public sealed record SFavouriteSchoolData(int Id, string Name, string Address);
