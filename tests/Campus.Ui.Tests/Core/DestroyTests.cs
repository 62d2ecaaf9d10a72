/*
 * Checks what destroying nodes does to hooks, tasks, focus and a running frame. The tests build a
 * small TestTree whose nodes carry probes, clear the log so that only the lines caused by the
 * destruction remain, and compare those lines in exact order. Running tasks are watched through
 * the list that Forever fills: the list must stop growing once the owner is gone.
 */
using System.Collections;
using Campus.Ui.Core;
using Campus.Ui.Input;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class DestroyTests
{
    /// <summary>
    /// Never ends by itself, so the list grows for as long as the scheduler resumes the task; its
    /// length shows when the task was stopped.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Destroy_disables_and_destroys_the_subtree_removes_it_and_kills_its_tasks()
    {
        var t = new TestTree(_ => Node("root", Node("card", Node("title")), Node("other")));
        var ticks = new List<int>();
        var title = t["title"];
        title.GetComponent<Probe>()!.StartTask(Forever(ticks));
        t.Frame();
        t.Log.Clear();

        t["card"].Destroy();
        t.Frame();
        t.Frame();

        // A task that outlived Destroy would go on adding numbers in the two later frames.
        Assert.Equal([0, 1], ticks);
        // Disable runs from the children up, Destroy from the parent down.
        Assert.Equal(["Disable:title", "Disable:card", "Destroy:card", "Destroy:title"], t.Log.Lines);
        Assert.True(title.IsDestroyed);
        Assert.Null(t.Root.FindNode("card"));
        Assert.Equal(["other"], t.Root.Children.Select(c => c.Name));
        Assert.Equal(0, t.Tree.Scheduler.Count);
    }

    [Fact]
    public void Destroying_many_at_once_runs_the_same_hooks_and_keeps_the_others_in_order()
    {
        var t = new TestTree(_ => Node("root", Node("a", Node("a1")), Node("b"), Node("c"), Node("d", Node("d1")), Node("e")));
        var ticks = new List<int>();
        t["a1"].GetComponent<Probe>()!.StartTask(Forever(ticks));
        t.Frame();
        t.Log.Clear();

        // a1 lies inside a and is also listed itself, yet its hooks must run once only, during a's
        // turn.
        UiNode.DestroyAll([t["a"], t["d1"], t["c"], t["a1"]]);
        t.Frame();

        Assert.Equal([0, 1], ticks);
        Assert.Equal(["Disable:a1", "Disable:a", "Destroy:a", "Destroy:a1", "Disable:d1", "Destroy:d1", "Disable:c", "Destroy:c"], t.Log.Lines);
        Assert.Equal(["b", "d", "e"], t.Root.Children.Select(c => c.Name));
        Assert.Empty(t.Root.FindNode("d")!.Children);
        Assert.Equal(0, t.Tree.Scheduler.Count);
    }

    [Fact]
    public void A_hidden_node_is_destroyed_without_disable()
    {
        var t = new TestTree(_ => Node("root", Node("gone")));
        t["gone"].SetActive(false);
        t.Log.Clear();
        var gone = t["gone"];
        gone.Destroy();
        // Showing a destroyed node must add no line to the log.
        gone.SetActive(true);
        Assert.Equal(["Destroy:gone"], t.Log.Lines);
    }

    [Fact]
    public void Destroying_the_focused_input_clears_the_focus()
    {
        var t = new TestTree(_ => Node("root", Node("input")));
        var input = new KeySink();
        t["input"].AddComponent(input);
        t.Tree.Events.SetFocus(input);
        t["input"].Destroy();
        Assert.Null(t.Tree.Events.Focused);
    }

    [Fact]
    public void A_node_destroyed_during_another_update_does_not_stop_the_frame()
    {
        var t = new TestTree(_ => Node("root", Node("killer"), Node("victim"), Node("after")));
        // The victim is the next sibling, so the child list changes while the frame is walking it;
        // the node behind it must still get exactly one update.
        t["killer"].AddComponent(new Hook { OnUpdate = h => h.Tree!.Root.FindNode("victim")?.Destroy() });
        t.Frame();
        Assert.Null(t.Root.FindNode("victim"));
        Assert.Equal(1, t["after"].GetComponent<Probe>()!.Updates);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_destroyed_component_cannot_start_tasks()
    {
        var t = new TestTree(_ => Node("root", Node("gone")));
        // Taken before Destroy, because the tree's indexer throws for a name it no longer finds.
        var probe = t["gone"].GetComponent<Probe>()!;
        t["gone"].Destroy();
        Assert.Throws<InvalidOperationException>(() => probe.StartTask(Forever([])));
    }

    private sealed class KeySink : UiComponent, IKeyboardHandler
    {
        public bool AcceptsTabFocus => true;

        public void OnFocus()
        {
        }

        public void OnBlur()
        {
        }

        public void OnKey(UiKey key, UiModifiers modifiers)
        {
        }

        public void OnText(string text)
        {
        }
    }
}
