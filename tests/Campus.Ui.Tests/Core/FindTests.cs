/*
 * Checks the searches over a subtree by component type, interface and node name. The tests share
 * one tree shape, rebuilt on every call to Tree, with a hidden branch before a shown one and two
 * captions on a single node. That layout makes the visiting order visible in the results.
 */
using Campus.Ui.Core;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class FindTests
{
    // root > a (hidden) > a1 [Caption "a1"], b [Caption "b", Caption "b'"] > b1 [Caption "b1"]
    private static TestTree Tree() => new(_ =>
    {
        var a1 = Node("a1");
        a1.AddComponent(new Caption { Text = "a1" });
        var a = Node("a", a1);
        a.SetActive(false);
        var b1 = Node("b1");
        b1.AddComponent(new Caption { Text = "b1" });
        var b = Node("b", b1);
        b.AddComponent(new Caption { Text = "b" });
        b.AddComponent(new Caption { Text = "b'" });
        return Node("root", a, b);
    });

    /// <summary>
    /// Start node and the text of the first caption found. From "root", which has no caption, the
    /// search enters hidden "a" first and returns "a1"; from "b" the node's own "b" comes before
    /// "b1" in its child.
    /// </summary>
    public static TheoryData<string, string?> Firsts => new()
    {
        { "root", "a1" },
        { "a", "a1" },
        { "b", "b" },
        { "b1", "b1" },
    };

    [Theory]
    [MemberData(nameof(Firsts))]
    public void Find_takes_the_node_first_then_depth_first_hidden_ones_included(string from, string? expected) =>
        Assert.Equal(expected, Tree()[from].Find<Caption>()?.Text);

    [Fact]
    public void FindAll_lists_every_component_in_tree_order()
    {
        // Captions on one node keep the order in which they were added, and both precede those of
        // its children.
        Assert.Equal(["a1", "b", "b'", "b1"], Tree().Root.FindAll<Caption>().Select(c => c.Text));
        Assert.Equal(["b", "b'", "b1"], Tree()["b"].FindAll<ITextSource>().Select(c => c.Text));
    }

    [Fact]
    public void Find_by_interface_and_missing_kinds()
    {
        var t = Tree();
        Assert.Equal("b", t["b"].Find<ITextSource>()!.Text);
        Assert.Null(t.Root.Find<TapTarget>());
        Assert.Null(t["b1"].GetComponent<Linker>());
    }

    [Fact]
    public void FindNode_searches_the_subtree_depth_first_hidden_included()
    {
        var t = Tree();
        Assert.Same(t["a1"], t.Root.FindNode("a1"));
        // The search stays below its start node, so a node in a sibling branch is not found.
        Assert.Null(t["b"].FindNode("a1"));
        Assert.Same(t["b"], t["b"].FindNode("b"));
    }
}
