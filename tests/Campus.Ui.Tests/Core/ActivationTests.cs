/*
 * Pins down when components of a UI tree are enabled, started, updated and disabled as nodes are
 * shown, hidden, moved or added. Each test builds a small tree in a callback, and loading it runs
 * the first starts before the constructor returns. Probe components write their calls to a shared
 * log, and the tests compare its order. Changes made inside the callback thus precede activation,
 * while changes made afterwards act on a live tree.
 */
using Campus.Ui.Core;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class ActivationTests
{
    /// <summary>
    /// Assumes the node carries a Probe, as those made by the Node helper do.
    /// </summary>
    private static Probe P(UiNode n) => n.GetComponent<Probe>()!;

    [Fact]
    public void At_load_shown_nodes_start_once_in_depth_first_tree_order()
    {
        var t = new TestTree(_ => Node("root", Node("a", Node("a1", Node("a11")), Node("a2")), Node("b")));
        Assert.Equal(["root", "a", "a1", "a11", "a2", "b"], t.Log.Of("Start"));
        Assert.Equal(t.Log.Of("Start"), t.Log.Of("Enable"));
        t.Frame();
        t.Frame();
        // Still six, one for each node: later frames start nothing again.
        Assert.Equal(6, t.Log.Of("Start").Count);
    }

    [Fact]
    public void Every_component_of_a_node_starts_before_its_children()
    {
        var t = new TestTree(_ =>
        {
            var root = Node("root", Node("child"));
            // Added after the child was attached, yet it must start before it: order goes by node
            // first, not by when a component was added.
            root.AddComponent(new Probe { Tag = "second" });
            return root;
        });
        Assert.Equal(["root", "second", "child"], t.Log.Of("Start"));
    }

    [Fact]
    public void A_hidden_node_starts_when_first_shown_and_enables_on_every_show()
    {
        var t = new TestTree(_ =>
        {
            var hidden = Node("hidden", Node("inner"));
            hidden.SetActive(false);
            return Node("root", hidden);
        });
        Assert.Equal(["root"], t.Log.Of("Start"));

        t["hidden"].SetActive(true);
        t["hidden"].SetActive(false);
        t["hidden"].SetActive(true);

        Assert.Equal(["root", "hidden", "inner"], t.Log.Of("Start"));
        // Two shows give two rounds of enables but one start each. The single hide disables the
        // inner node before the outer one, the reverse of enabling.
        Assert.Equal(["root", "hidden", "inner", "hidden", "inner"], t.Log.Of("Enable"));
        Assert.Equal(["inner", "hidden"], t.Log.Of("Disable"));
    }

    [Fact]
    public void Showing_a_child_of_a_hidden_parent_starts_nothing_until_the_parent_is_shown()
    {
        var t = new TestTree(_ =>
        {
            var parent = Node("parent", Node("child"));
            parent.SetActive(false);
            parent.Children[0].SetActive(false);
            return Node("root", parent);
        });
        // This sets only the child's own flag; the hidden parent still keeps it out of the
        // hierarchy.
        t["child"].SetActive(true);
        Assert.False(t["child"].ActiveInHierarchy);
        Assert.DoesNotContain("child", t.Log.Of("Start"));

        t["parent"].SetActive(true);
        Assert.Equal(["root", "parent", "child"], t.Log.Of("Start"));
    }

    /// <summary>
    /// Each case gives a reason, what the start of "a" does, and the first starts expected.
    /// Undisturbed, the order would be root, a, b, b1, c. When "a" shows "late", that node starts
    /// inside the start of "a", ahead of b. A cloned b1 likewise starts before its new parent b,
    /// and the original b1 follows in its usual place.
    /// </summary>
    public static TheoryData<string, Action<Probe>, string[]> StartsThatChangeTheTree => new()
    {
        {
            "a start hides a later sibling: it does not start",
            p => p.Node.Parent!.Children[2].SetActive(false),
            ["root", "a", "b", "b1"]
        },
        {
            "a start shows a later hidden node: it starts at once",
            p => p.Node.Tree!.Root.FindNode("late")!.SetActive(true),
            ["root", "a", "late", "b", "b1"]
        },
        {
            "a start hides its own parent: the rest of the subtree waits",
            p => p.Node.Parent!.SetActive(false),
            ["root", "a"]
        },
        {
            "a start clones a node: the copy starts when added, once",
            p => p.Node.Tree!.Root.FindNode("b1")!.Clone(p.Node.Tree!.Root.FindNode("b")),
            ["root", "a", "b1", "b", "b1"]
        },
        {
            "a start hides and shows a later node again: it starts then, once",
            p => { var c = p.Node.Parent!.Children[2]; c.SetActive(false); c.SetActive(true); },
            ["root", "a", "c", "b", "b1"]
        },
    };

    [Theory]
    [MemberData(nameof(StartsThatChangeTheTree))]
    public void A_start_that_changes_the_tree_during_activation(string because, Action<Probe> onStart, string[] expected)
    {
        var t = new TestTree(_ =>
        {
            var root = Node("root", Node("a"), Node("b", Node("b1")), Node("c"));
            var late = Node("late");
            late.SetActive(false);
            // "late" sits under c, which has not started when "a" runs but is already shown, so
            // showing "late" makes it active at once.
            root.Children[2].AddChild(late);
            P(root.Children[0]).OnStart = onStart;
            return root;
        });

        var starts = t.Log.Of("Start");
        // Compares only as many entries as the case lists: when "late" is shown, for example, c
        // still follows after the five given.
        Assert.True(expected.SequenceEqual(starts.Take(expected.Length)), $"{because}: {string.Join(",", starts)}");
        // Counted per probe, because a clone logs the same name as its source and the log alone
        // could not tell two nodes from one started twice.
        Assert.All(t.Root.FindAll<Probe>(), p => Assert.True(p.Starts <= 1, $"{because}: {p.Name} started {p.Starts} times"));
    }

    [Fact]
    public void A_component_added_to_a_shown_node_of_a_live_tree_starts_at_once_and_to_a_hidden_one_later()
    {
        var t = new TestTree(_ => Node("root", Node("shown"), Node("hidden")));
        // This node was shown at load, so its own probe has already started; only the component
        // added next has to wait.
        t["hidden"].SetActive(false);
        t["shown"].AddComponent(new Probe { Tag = "added" });
        t["hidden"].AddComponent(new Probe { Tag = "waiting" });
        Assert.Contains("added", t.Log.Of("Start"));
        Assert.DoesNotContain("waiting", t.Log.Of("Start"));
        t["hidden"].SetActive(true);
        Assert.Contains("waiting", t.Log.Of("Start"));
    }

    [Fact]
    public void Moving_a_shown_node_under_a_hidden_parent_disables_it_and_back_enables_it()
    {
        var t = new TestTree(_ => Node("root", Node("mover"), Node("shelf")));
        t["shelf"].SetActive(false);
        // Drops the entries from loading, so the full log can be compared below.
        t.Log.Clear();

        t["shelf"].AddChild(t["mover"]);
        Assert.Equal(["Disable:mover"], t.Log.Lines);
        Assert.False(t["mover"].ActiveInHierarchy);

        t.Root.AddChild(t["mover"]);
        // No Start line appears: coming back under a shown parent enables the node again but does
        // not restart it.
        Assert.Equal(["Disable:mover", "Enable:mover"], t.Log.Lines);
    }

    [Fact]
    public void A_component_whose_enable_hides_its_node_starts_when_it_is_shown_again()
    {
        var t = new TestTree(_ => Node("root", Node("shy")));
        // Hidden before the component is added, so that its first enable happens in the show below
        // and not on being added.
        t["shy"].SetActive(false);
        var hider = new EnableHider();
        t["shy"].AddComponent(hider);
        t["shy"].SetActive(true);
        Assert.False(t["shy"].ActiveSelf);
        // Enable comes before start, and a node hidden during enable has its start put off rather
        // than lost.
        Assert.False(hider.IsStarted);

        // Must be turned off first, or the next show would hide the node again.
        hider.HideOnEnable = false;
        t["shy"].SetActive(true);
        Assert.True(hider.IsStarted);
    }

    private sealed class EnableHider : UiComponent
    {
        public bool HideOnEnable = true;

        protected internal override void OnEnable()
        {
            if (HideOnEnable)
            {
                Node.SetActive(false);
            }
        }
    }

    [Fact]
    public void An_error_in_a_start_is_logged_and_the_others_still_start()
    {
        var t = new TestTree(_ =>
        {
            var root = Node("root", Node("bad"), Node("good"));
            // Set while the tree is being built, since the starts have already run once the
            // constructor returns.
            P(root.Children[0]).OnStart = _ => throw new InvalidOperationException("boom");
            return root;
        });
        Assert.Equal(["root", "bad", "good"], t.Log.Of("Start"));
        // The log entry must carry both the message and the node's name, so the failing component
        // can be found.
        Assert.Contains(t.Errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("'bad'", StringComparison.Ordinal));
    }

    [Fact]
    public void Updates_run_only_for_started_components_of_shown_nodes()
    {
        var t = new TestTree(_ => Node("root", Node("shown"), Node("hidden")));
        t["hidden"].SetActive(false);
        t.Frame();
        t.Frame();
        Assert.Equal(2, P(t["shown"]).Updates);
        // This probe did start at load, so being started is not enough: a node hidden before the
        // first frame gets no updates, while the shown one gets one per frame.
        Assert.Equal(0, P(t["hidden"]).Updates);
    }
}
