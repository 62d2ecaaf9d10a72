using Campus.Ui.Core;
using Campus.Ui.Tasks;

namespace Campus.Ui.Tests.Core;

/// <summary>A loaded tree built by code, with a manual clock, a hook log and collected errors.</summary>
public sealed class TestTree
{
    public TestTree(Func<UiTree, UiNode> build)
    {
        Services = new UiServices { Clock = Clock, Text = new FixedMeasurer(), ErrorLog = Errors.Add }.With(Log);
        Tree = new UiTree(Services, build);
        Tree.Load();
    }

    public ManualClock Clock { get; } = new();

    public HookLog Log { get; } = new();

    public List<string> Errors { get; } = [];

    public UiServices Services { get; }

    public UiTree Tree { get; }

    public UiNode Root => Tree.Root;

    public UiNode this[string name] => Root.FindNode(name) ?? throw new KeyNotFoundException(name);

    public void Frame(double dt = 1.0 / 60, params Campus.Ui.Input.UiInputEvent[] input)
    {
        Clock.Advance(dt);
        Tree.Frame((float)dt, input);
    }

    /// <summary>A node with a probe, for building trees quickly.</summary>
    public static UiNode Node(string name, params UiNode[] children)
    {
        var n = new UiNode(name);
        n.AddComponent(new Probe());
        foreach (var c in children)
        {
            n.AddChild(c);
        }

        return n;
    }
}
