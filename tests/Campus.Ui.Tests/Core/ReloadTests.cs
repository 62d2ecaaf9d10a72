/*
 * Checks that a requested reload is put off to the next frame and then replaces the tree, ending
 * its tasks and clearing focus. Both tests keep references to the first tree's objects, request
 * the reload, run a frame and compare old with new. TestTree keeps one HookLog across loads, so
 * hooks of both trees end up in the same list.
 */
using System.Collections;
using Campus.Ui.Core;
using Campus.Ui.Input;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class ReloadTests
{
    private static IEnumerator Forever(List<string> log, string tag)
    {
        // Cannot end by itself, so a finished task means the reload dropped it.
        while (true)
        {
            log.Add(tag);
            yield return null;
        }
    }

    [Fact]
    public void A_reload_builds_a_fresh_tree_at_the_next_frame_and_drops_every_task()
    {
        var builds = 0;
        var ticks = new List<string>();
        var t = new TestTree(_ =>
        {
            builds++;
            return Node("root", Node("runner"));
        });
        var oldRoot = t.Root;
        var oldRunner = t["runner"].GetComponent<Probe>()!;
        var task = oldRunner.StartTask(Forever(ticks, "old"));
        t.Root.GetComponent<Probe>()!.StartTask(Forever(ticks, "root"));
        var loaded = 0;
        t.Tree.Loaded += _ => loaded++;

        t.Tree.RequestReload();
        Assert.Same(oldRoot, t.Root);
        t.Frame();

        Assert.Equal(2, builds);
        Assert.Equal(2, t.Tree.LoadCount);
        Assert.Equal(1, loaded);
        Assert.NotSame(oldRoot, t.Root);
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(oldRunner.IsDestroyed);
        Assert.True(task.IsFinished);
        Assert.Equal(0, t.Tree.Scheduler.Count);
        // Each entry comes from the first step inside StartTask; the reload frame adds none, so
        // the tasks are dropped before they could resume.
        Assert.Equal(["old", "root"], ticks);
        Assert.Equal(["root", "runner", "root", "runner"], t.Log.Of("Start"));
        Assert.Equal(["root", "runner"], t.Log.Of("Destroy"));
    }

    [Fact]
    public void A_reload_asked_for_by_input_drops_the_rest_of_that_frames_input_and_the_focus()
    {
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root") { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, SizeDelta = System.Numerics.Vector2.Zero };
            var sink = new TextSink();
            root.AddComponent(sink);
            var button = new TapTarget();
            root.AddComponent(button);
            return root;
        });
        var sink = t.Root.GetComponent<TextSink>()!;
        t.Root.GetComponent<TapTarget>()!.Clicked.AddListener(t.Tree.RequestReload);
        var p = new System.Numerics.Vector2(10, 10);
        // Down and Up make the click that requests the reload, so the text later in the same batch
        // must not reach the sink.
        t.Frame(1.0 / 60, UiInputEvent.Down(p), UiInputEvent.Up(p), UiInputEvent.Typed("lost"));
        Assert.Equal("", sink.Typed);
        Assert.True(t.Tree.ReloadPending);
        t.Frame();
        Assert.Null(t.Tree.Events.Focused);
        Assert.NotSame(sink, t.Root.GetComponent<TextSink>());
    }
}
