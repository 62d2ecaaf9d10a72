namespace Campus.Server.Api;

/// <summary>The student's favourites: lessons in the order marked, then schools.</summary>
public sealed record SFavouritesData(SFavouriteLessonData[] Lessons, SFavouriteSchoolData[] Schools);
