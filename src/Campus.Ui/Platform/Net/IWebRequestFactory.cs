namespace Campus.Ui.Platform.Net;

/// <summary>Makes web requests; the app is given one at composition.</summary>
public interface IWebRequestFactory
{
    /// <summary>A new, unsent request. <paramref name="method"/> is "GET", "POST" and the like.</summary>
    WebRequest Create(string method, string url);
}
