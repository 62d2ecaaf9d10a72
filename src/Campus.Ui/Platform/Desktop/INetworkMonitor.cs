namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// Where the desktop says that the network is there again. Watching happens off the UI thread;
/// <see cref="Returns"/> counts each time it said so, cheap to read on every frame, and a change of the
/// count is how the UI thread hears of it.
/// </summary>
public interface INetworkMonitor
{
    /// <summary>How many times the network has been reported available again since <see cref="Start"/>; zero where nothing reports it.</summary>
    int Returns { get; }

    /// <summary>Starts watching; returns at once. Calling it again does nothing.</summary>
    void Start();
}
