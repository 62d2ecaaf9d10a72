namespace Campus.Ui.Platform.Desktop;

/// <summary>Where there is no desktop bus: the network is never reported back, so reconnecting keeps to its own waits.</summary>
public sealed class NoNetworkMonitor : INetworkMonitor
{
    public int Returns => 0;

    public void Start()
    {
    }
}
