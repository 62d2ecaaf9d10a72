using Campus.Ui.Platform.Desktop;

namespace Campus.Ui.Testing;

/// <summary>A desktop whose network comes back when the test says so.</summary>
public sealed class ScriptedNetworkMonitor : INetworkMonitor
{
    private int _returns;

    public int Returns => Volatile.Read(ref _returns);

    public bool Started { get; private set; }

    public void Start() => Started = true;

    /// <summary>The desktop reports the network available again.</summary>
    public void Back() => Interlocked.Increment(ref _returns);
}
