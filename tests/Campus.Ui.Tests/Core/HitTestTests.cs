/*
 * Checks which node a screen point hits, given overlap, clipping, hiding and nodes that take no
 * hits. Scene builds a fixed set of rectangles through Box, applies an optional change and then
 * lays the tree out, so the tests query up-to-date positions. Points are in screen pixels, counted
 * from the top-left.
 */
using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

public class HitTestTests
{
    // Two overlapping buttons at the top-left, a panel that clips its child, and a plain node.
    private static TestTree Scene(Action<TestTree>? change = null)
    {
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            root.AddChild(Box("below", 0, 0, 300, 300, new TapTarget()));
            root.AddChild(Box("above", 100, 100, 300, 300, new TapTarget()));
            // The clip covers x 500 to 700 and y 0 to 200, while its child covers x 600 to 900 and
            // y 100 to 400. So (650, 150) hits the child, but (750, 250) lies in its cut-off part.
            var clip = Box("clip", 500, 0, 200, 200, new Blocker { Clips = true });
            clip.AddChild(Box("inside", 100, 100, 300, 300, new TapTarget()));
            root.AddChild(clip);
            root.AddChild(Box("plain", 0, 500, 300, 300, null));
            root.AddChild(Box("underPlain", 0, 500, 300, 300, new TapTarget()));
            // Moves "underPlain" from last place to just before "plain", so the node without a
            // component lies on top of it.
            root.Children[^1].SetSiblingIndex(3);
            return root;
        });
        change?.Invoke(t);
        t.Tree.LayoutNow();
        return t;
    }

    private static UiNode Box(string name, float x, float y, float w, float h, UiComponent? c)
    {
        // Takes x and y from the top-left, with y downwards; anchored positions point up, so y is
        // negated.
        var n = new UiNode(name) { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), AnchoredPosition = new(x, -y), SizeDelta = new(w, h) };
        if (c != null)
        {
            n.AddComponent(c);
        }

        return n;
    }

    public static TheoryData<string, float, float, string?> Points => new()
    {
        { "only the lower one is there", 50, 50, "below" },
        { "the later sibling is on top", 150, 150, "above" },
        { "outside everything", 1000, 1000, null },
        { "a child inside its clipping parent", 650, 150, "inside" },
        { "a child outside its clipping parent", 750, 250, null },
        { "a node that takes no hits lets the press through", 100, 600, "underPlain" },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_topmost_node_that_takes_hits_wins(string because, float x, float y, string? expected) =>
        Assert.True(expected == Scene().Tree.HitTest(new Vector2(x, y))?.Name, because);

    [Fact]
    public void A_hidden_node_takes_no_hits_and_uncovers_what_is_below()
    {
        var t = Scene(t => t["above"].SetActive(false));
        Assert.Equal("below", t.Tree.HitTest(new Vector2(150, 150))?.Name);
        // The point (350, 350) lies in "above" but beyond "below", which ends at 300, so hiding
        // "above" leaves nothing to hit.
        Assert.Null(t.Tree.HitTest(new Vector2(350, 350)));
    }

    [Fact]
    public void A_destroyed_node_takes_no_hits()
    {
        var t = Scene(t => t["above"].Destroy());
        Assert.Equal("below", t.Tree.HitTest(new Vector2(150, 150))?.Name);
    }
}
