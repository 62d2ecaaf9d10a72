namespace Campus.Ui.Platform.Net;

/// <summary>Carries a sent request out and completes it, on any thread.</summary>
internal interface IWebRequestTransport
{
    void Start(WebRequest request, CancellationToken released);
}
