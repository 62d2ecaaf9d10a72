using System.Collections;
using Campus.App.Controller.API;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.Network;

/// <summary>
/// While the server is out of reach (the banner shows), asks it whether it answers again, waiting
/// longer between tries (1, 2, 5, 10, 30 seconds, then every 30), and at once when the window gets the
/// focus back or the desktop says the network is there again. At the first answer the reads that
/// failed are sent again and the banner goes. The wait runs on the tree's clock, so it can be moved by
/// whoever owns it.
/// </summary>
public sealed class ReconnectController : MainElement
{
    public static IReadOnlyList<double> Delays { get; } = [1, 2, 5, 10, 30];

    /// <summary>The watch over calls in flight whose banner and failed calls this acts on.</summary>
    public RequestWatch? watch;

    private int _tries;
    private double? _due;
    private bool _probing;
    private UiTree? _focusTree;
    private INetworkMonitor? _network;
    private int _networkReturns;

    /// <summary>The next probe, in the tree clock's seconds; null while the server is not known to be out of reach.</summary>
    public double? Due => _due;

    protected override void Start()
    {
        _focusTree = Tree;
        if (_focusTree != null)
        {
            _focusTree.WindowFocusGained += FocusGained;
        }

        _network = Services.TryGet<INetworkMonitor>();
        _network?.Start();
        _networkReturns = _network?.Returns ?? 0;
    }

    protected override void OnDestroy()
    {
        if (_focusTree != null)
        {
            _focusTree.WindowFocusGained -= FocusGained;
        }
    }

    protected override void Update(float deltaTime)
    {
        // A return reported while the server answers is no reason to ask it later.
        var returns = _network?.Returns ?? 0;
        var networkBack = returns != _networkReturns;
        _networkReturns = returns;
        if (watch?.banner is not { IsShown: true })
        {
            _tries = 0;
            _due = null;
            return;
        }

        var now = Tree!.Clock.Now;
        _due ??= now + Delays[Math.Min(_tries, Delays.Count - 1)];
        if (networkBack)
        {
            _due = now;
        }

        if (!_probing && now >= _due)
        {
            _probing = true;
            StartTask(Probe());
        }
    }

    private void FocusGained(UiTree tree)
    {
        if (_due != null)
        {
            _due = tree.Clock.Now;
        }
    }

    private IEnumerator Probe()
    {
        WebRequest request;
        try
        {
            request = Services.Get<IWebRequestFactory>().Create("GET", app.model.devRoute + "/ping");
            request.Send();
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or UriFormatException)
        {
            _probing = false;
            _tries++;
            _due = null;
            yield break;
        }

        using (request)
        {
            yield return request;
            _probing = false;
            _due = null;
            if (request.IsNetworkError)
            {
                _tries++;
                yield break;
            }

            _tries = 0;
            watch?.RetryReads();
        }
    }
}
