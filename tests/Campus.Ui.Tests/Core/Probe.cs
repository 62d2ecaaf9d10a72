/*
 * Records lifecycle hooks in the tree's shared log but counts updates in a property, so per-frame
 * calls do not crowd the order a test compares.
 */
using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>Writes its hooks to the tree's <see cref="HookLog"/> as "Hook:Tag" and can act during start.</summary>
public sealed class Probe : UiComponent
{
    public string Tag = "";

    public Action<Probe>? OnStart;

    public List<string> Seen = [];

    public UiNode? Other;

    public int Updates { get; private set; }

    public int Starts { get; private set; }

    /// <summary>
    /// An empty Tag falls back to the node's name, so Node("root") logs "Start:root".
    /// </summary>
    public string Name => Tag.Length > 0 ? Tag : Node.Name;

    private void Log(string hook) => Tree?.Services.TryGet<HookLog>()?.Add($"{hook}:{Name}");

    protected internal override void Start()
    {
        Starts++;
        // Logged before OnStart, so hooks the callback triggers come later in the log.
        Log("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void OnEnable() => Log("Enable");

    protected internal override void OnDisable() => Log("Disable");

    protected internal override void OnDestroy() => Log("Destroy");

    protected internal override void Update(float deltaTime) => Updates++;
}
