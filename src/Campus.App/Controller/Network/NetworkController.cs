using System.Collections;
using Campus.App.Model;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.Network;

/// <summary>Tells whether the device can reach the web, by asking a public site (the model's probe address).</summary>
public sealed class NetworkController : MainElement
{
    /// <summary>A task that calls <paramref name="action"/> with true when the probe answered without an error.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Probe(action);
    }

    private IEnumerator Probe(Action<bool> action)
    {
        var address = app.model.probeAddress;
        if (!WebAddressPolicy.IsAllowed(address, out _, out _))
        {
            // The transport would refuse it with a log line; the probe stays silent.
            action(false);
            yield break;
        }

        using var request = Services.Get<IWebRequestFactory>().Create("GET", address);
        request.Send();
        yield return request;
        action(!request.IsNetworkError && !request.IsHttpError);
    }
}
