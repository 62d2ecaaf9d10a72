/*
 * Builds a small screen with one button that works and one whose handler throws, then runs a
 * three-step flow on it in the real window. The flow must stop at the tap that caused the error
 * and carry the exception's text in its message. The work is done inside window.Run, which hands
 * the outcome back for the checks.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Flows;
using Campus.Ui.Tasks;

namespace Campus.Desktop.Tests.Window;

/// <summary>A flow in the real window sees the errors its steps make a handler throw.</summary>
[Collection(WindowCollection.Name)]
public sealed class FlowWindowChecks(WindowThread window)
{
    [WindowFact]
    public void A_step_whose_handler_throws_fails_with_the_error()
    {
        var result = window.Run(host =>
        {
            var logged = new List<string>();
            // The list counts the errors that reach the log, so the test can tell one report from
            // several.
            var tree = new UiTree(
                new UiServices { Clock = new ManualClock(), Text = window.Measurer, Clipboard = new MemoryClipboard(), ErrorLog = host.Errors.Tee(logged.Add) },
                _ =>
                {
                    var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
                    var ok = TestScreen.Place(root, "fine", 100, 200, 400, 200);
                    ok.AddComponent<UiBox>().Color = new UiColor(40, 160, 90);
                    ok.AddComponent<UiButton>();
                    var broken = TestScreen.Place(root, "broken", 100, 600, 400, 200);
                    broken.AddComponent<UiBox>().Color = new UiColor(200, 60, 40);
                    broken.AddComponent<UiButton>().OnClick.AddListener(() => throw new InvalidOperationException("no data yet"));
                    return root;
                });
            host.Tree = tree;
            tree.Load();
            // One frame runs after loading, before the flow looks for anything on the screen.
            host.RunFrame();
            var script = FlowParser.Parse("tap fine\ntap broken\nassertVisible fine", "window.flow");
            var flow = new WindowFlowHost(host).Run(h => new FlowRunner().RunAsync(h, script));
            return (Flow: flow, Logged: logged.Count);
        });

        Assert.NotNull(result.Flow);
        Assert.False(result.Flow.Passed);
        Assert.Equal(2, result.Flow.FailedLine);
        // Start and end are checked separately, which leaves the text between them free.
        Assert.StartsWith("error in the UI: Unhandled InvalidOperationException", result.Flow.Message, StringComparison.Ordinal);
        Assert.EndsWith(": no data yet", result.Flow.Message, StringComparison.Ordinal);
        Assert.Equal(1, result.Logged);
    }
}
