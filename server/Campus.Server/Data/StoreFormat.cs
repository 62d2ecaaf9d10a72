using System.Globalization;
using Campus.Server.Media;

namespace Campus.Server.Data;

/// <summary>How stored values become the texts of the replies: picture addresses, names, timestamps.</summary>
public static class StoreFormat
{
    public static string Url(string baseUrl, string picture) =>
        picture.Length == 0 ? "" :
        picture.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || picture.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? picture :
        baseUrl + Pictures.PathPrefix + picture;

    /// <summary>A user without a picture of their own gets the avatar generated from their id.</summary>
    public static string UserPicture(string baseUrl, long id, string picture) => Url(baseUrl, picture.Length > 0 ? picture : $"avatar-user-{id}.png");

    public static string FullName(string first, string surname) => $"{first} {surname}".Trim();
    public static string ShortName(string first, string surname) => surname.Length > 0 ? $"{first} {surname[0]}." : first;

    public static string Ts(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>A timestamp that can tell apart edits made within one second.</summary>
    public static string TsMilliseconds(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string Date(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
