/*
 * Checks what UiNode.Clone carries over, remaps, resets and leaves alone. Cards builds a hidden
 * template whose card holds a Linker filled with references, collections and plain values, and
 * CloneCard copies that card into the visible list, returning the copy with both Linkers. The
 * tests then compare the two sides, or change one and look at the other. Lifecycle is followed
 * through the Start lines that the Probe components write to the tree's log.
 */
using System.Numerics;
using Campus.Ui.Core;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class CloneTests
{
    // template (hidden) > card > title; "outside" lies beyond the cloned subtree.
    private static TestTree Cards() => new(_ =>
    {
        var outside = Node("outside");
        var title = Node("title");
        var card = Node("card", title);
        var template = Node("template", card);
        template.SetActive(false);
        // Single, list and dictionary references each get a target inside the card, and the
        // collections also get one outside it, so remapped and untouched references can be told
        // apart.
        var linker = (Linker)card.AddComponent(new Linker
        {
            Target = title,
            Peer = title.GetComponent<Probe>(),
            Targets = [title, outside],
            Peers = [title.GetComponent<Probe>()!, outside.GetComponent<Probe>()!],
            ByName = { ["t"] = title, ["o"] = outside },
            Tags = { "x" },
            Label = "Maths",
            Runtime = 5,
        });
        linker.History.Add("filled");
        card.AnchorMin = new Vector2(0, 1);
        card.SizeDelta = new Vector2(10, 300);
        card.Alpha = 0.5f;
        card.Rotation = 15;
        // Hides the title itself, not just through its parent, so a copy must keep the flag even
        // under a shown list.
        title.SetActive(false);
        return Node("root", template, Node("list"), outside);
    });

    private static (UiNode Copy, Linker Original, Linker Clone) CloneCard(TestTree t)
    {
        var copy = t["card"].Clone(t["list"]);
        return (copy, t["card"].GetComponent<Linker>()!, copy.GetComponent<Linker>()!);
    }

    [Fact]
    public void Configuration_layout_and_visibility_are_copied()
    {
        var t = Cards();
        var (copy, _, clone) = CloneCard(t);
        Assert.Equal("card", copy.Name);
        Assert.Same(t["list"], copy.Parent);
        Assert.Equal("Maths", clone.Label);
        Assert.Equal((new Vector2(0, 1), new Vector2(10, 300), 0.5f, 15f), (copy.AnchorMin, copy.SizeDelta, copy.Alpha, copy.Rotation));
        Assert.False(copy.Children[0].ActiveSelf);
        Assert.Equal(["Probe", "Linker"], copy.Components.Select(c => c.GetType().Name));
    }

    [Fact]
    public void References_inside_the_subtree_point_to_the_copies_and_outside_ones_stay()
    {
        var t = Cards();
        var (copy, original, clone) = CloneCard(t);
        var copyTitle = copy.Children[0];
        Assert.Same(copyTitle, clone.Target);
        Assert.Same(copyTitle.GetComponent<Probe>(), clone.Peer);
        // The order of the list holds: the title entry becomes the copied title, while "outside"
        // remains the same node because it was not cloned.
        Assert.Equal([copyTitle, t["outside"]], clone.Targets);
        Assert.Equal([copyTitle.GetComponent<Probe>()!, t["outside"].GetComponent<Probe>()!], clone.Peers);
        Assert.Same(copyTitle, clone.ByName["t"]);
        Assert.Same(t["outside"], clone.ByName["o"]);
        Assert.Same(t["title"], original.Target);
    }

    [Fact]
    public void Collections_are_copied_not_shared_and_no_clone_fields_reset()
    {
        var t = Cards();
        var (_, original, clone) = CloneCard(t);
        // Each change below touches the clone's collections alone; were an instance shared, the
        // original would show two history lines, a second tag, another target or no peers.
        clone.History.Add("clone only");
        clone.Tags.Add("y");
        clone.Targets[1] = t["list"];
        clone.Peers.Clear();
        Assert.Equal(["filled"], original.History);
        Assert.Equal(["filled", "clone only"], clone.History);
        Assert.Equal(["x"], original.Tags);
        Assert.Same(t["outside"], original.Targets[1]);
        Assert.Equal(2, original.Peers.Count);
        // Runtime was 5 on the original but is back to 0 on the clone, whereas Label in the same
        // component is copied.
        Assert.Equal((5, 0), (original.Runtime, clone.Runtime));
    }

    [Fact]
    public void Listeners_are_copied_and_those_bound_to_subtree_components_call_the_copies()
    {
        var t = Cards();
        var calls = new List<string>();
        var original = t["card"].GetComponent<Linker>()!;
        original.Clicked.AddListener(() => calls.Add("link"));
        // This delegate's target is the Linker in the cloned subtree, so the clone must call its
        // own Hit. The lambda above is bound to no subtree component and stays shared, which is
        // why both events append to the same list.
        original.Clicked.AddListener(original.Hit);
        var (_, _, clone) = CloneCard(t);

        clone.Clicked.Invoke();
        Assert.Equal(["link"], calls);
        Assert.Equal((0, 1), (original.Hits, clone.Hits));

        clone.Clicked.RemoveAllListeners();
        original.Clicked.Invoke();
        Assert.Equal(["link", "link"], calls);
        Assert.Equal(1, original.Hits);
    }

    [Fact]
    public void A_clone_is_fresh_and_starts_when_it_first_becomes_active()
    {
        var t = Cards();
        // Showing the template once starts the card's Probe, so the later checks prove that a copy
        // does not inherit the started state.
        t["template"].SetActive(true);
        t["template"].SetActive(false);
        Assert.True(t["card"].GetComponent<Probe>()!.IsStarted);

        var hiddenCopy = t["card"].Clone(t["template"]);
        Assert.False(hiddenCopy.GetComponent<Probe>()!.IsStarted);

        // A null parent leaves the copy detached, so nothing starts until AddChild puts it under
        // the shown list. Its title is still hidden then and starts only after its own
        // SetActive(true).
        var copy = t["card"].Clone(null);
        Assert.False(copy.GetComponent<Probe>()!.IsStarted);
        t.Log.Clear();
        t["list"].AddChild(copy);
        Assert.Equal(["card"], t.Log.Of("Start"));
        copy.Children[0].SetActive(true);
        Assert.Equal(["card", "title"], t.Log.Of("Start"));
    }
}
