using System.Collections;
using Campus.App.Controller.Network;
using Campus.App.Model;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>Downloads pictures into image elements (flags, the student's photo, teachers' photos).</summary>
public sealed class APIHelperController : MainElement
{
    /// <summary>
    /// A task that fills <paramref name="image"/> with the picture at <paramref name="url"/> and shows
    /// it. It needs nothing of this controller, so any component that outlives the download may run it.
    /// A failure leaves the image as it was and writes one line to the debug log.
    /// </summary>
    public IEnumerator GetTexture(string url, UiImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Download(url, image);
    }

    private static IEnumerator Download(string url, UiImage image)
    {
        // Checked here so a refused address costs one log line, not the transport's as well as ours.
        if (!WebAddressPolicy.IsAllowed(url, out _, out var reason))
        {
            DebugLog.Write("Refused address: " + reason);
            yield break;
        }

        var tree = image.Tree ?? throw new InvalidOperationException($"'{image.Node?.Name}' is not in a loaded UI");
        using var request = tree.Services.Get<IWebRequestFactory>().Create("GET", url);
        request.DecodeAsPicture = true;
        request.Send();
        yield return request;

        var texture = request.Texture;
        var kept = tree.Root.Find<KeptCopyController>();
        if (request.IsNetworkError || request.IsHttpError || texture is null)
        {
            DebugLog.Write(request.Error);

            // Without the server the picture kept with the student's data is shown, as it was.
            if (!request.IsNetworkError || kept?.KeptPicture(url) is not { } decoding)
            {
                yield break;
            }

            yield return new TaskWait(decoding);
            if (image.IsDestroyed || !decoding.IsCompletedSuccessfully || decoding.GetAwaiter().GetResult() is not { } keptTexture)
            {
                yield break;
            }

            texture = keptTexture;
        }
        else
        {
            kept?.KeepPicture(url, request.Data);
        }

        image.SetPicture(texture, new UiRect(0, 0, texture.Width, texture.Height));
        image.Node.SetActive(true);
    }
}
