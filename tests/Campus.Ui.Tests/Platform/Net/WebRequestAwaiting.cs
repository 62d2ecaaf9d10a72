using Campus.Ui.Platform.Net;

namespace Campus.Ui.Tests.Platform.Net;

internal static class WebRequestAwaiting
{
    /// <summary>Polls like the UI thread does; the generous limit only guards against a hung test.</summary>
    public static async Task<WebRequest> SentAndDone(this WebRequest request)
    {
        request.Send();
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException($"{request.Method} {request.Url} never completed");
            }

            await Task.Delay(5);
        }

        return request;
    }
}
