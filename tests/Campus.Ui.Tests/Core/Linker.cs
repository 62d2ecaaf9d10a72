using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>Holds references, collections and listeners, to see what a clone copies and remaps.</summary>
public sealed class Linker : UiComponent
{
    private readonly List<string> _history = [];

    public UiNode? Target;

    public Probe? Peer;

    public UiNode[] Targets = [];

    public List<Probe> Peers = [];

    public Dictionary<string, UiNode> ByName = [];

    public HashSet<string> Tags = [];

    public string Label { get; set; } = "";

    public UiEvent Clicked = new();

    [NoClone]
    public int Runtime;

    public int Hits;

    public List<string> History => _history;

    public void Hit() => Hits++;
}
