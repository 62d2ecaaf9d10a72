using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>The three header sets, each always set in the same order.</summary>
public static class ApiHeaders
{
    public const string Json = "application/json";

    /// <summary>Language and gender lists.</summary>
    public static void PublicList(WebRequest request, string language)
    {
        request.SetRequestHeader("Accept", Json);
        request.SetRequestHeader("Accept-Language", language ?? string.Empty);
    }

    /// <summary>Sign-in and sign-up.</summary>
    public static void PublicPost(WebRequest request, string language)
    {
        PublicList(request, language);
        request.SetRequestHeader("Content-Type", Json);
    }

    /// <summary>Every call made for the signed-in student; the token goes as it is, with no scheme word.</summary>
    public static void Authorised(WebRequest request, string accessToken, string language)
    {
        request.SetRequestHeader("Authorization", accessToken ?? string.Empty);
        PublicPost(request, language);
    }
}
