using BenchmarkDotNet.Attributes;

namespace Campus.Bench.Ui;

/// <summary>
/// The 200-card screen's frames with a screen reader's tree off (no client asked: the frame reads one
/// flag) and on (a client asked once: a snapshot of 400 texts is built whenever the layout moved, input
/// came or 20 frames passed). Same frames as <see cref="CardScreenBench"/>, in the same run.
/// </summary>
public class AccessibilityFrameBench : CardScreenBench
{
    [Params(false, true)]
    public bool ClientListening { get; set; }

    public override void Setup()
    {
        base.Setup();
        if (ClientListening)
        {
            _ = Tree.Accessibility.RequestAsync();
            Tree.Frame(1 / 60f);
        }
    }
}
