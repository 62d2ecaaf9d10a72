/*
 * Compares the layout left by an incremental pass with the one from a full pass over the same
 * tree. A theory takes an edit by name, applies it to a page that is already laid out, runs a
 * frame and takes a `Snapshot`, then invalidates the whole layout and takes another. A separate
 * fact counts layout hooks, because equal rectangles alone can't show that any work was skipped.
 * `Page` and `Card` build the nodes, and the edits find them by name, so a renamed node must be
 * renamed in the edits as well.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Layout;

/// <summary>
/// A pass after a change places only what the change can move; whatever it left alone must hold
/// exactly what a pass over every node gives. Each edit runs on a loaded page of cards, then the
/// frame's passes are compared with a pass over everything.
/// </summary>
public sealed class IncrementalLayoutTests
{
    /// <summary>
    /// Computed on access, after the static fields are set. As an initialised property above
    /// `EditsByName` it would run first and find the dictionary still null, since static
    /// initialisers run in textual order.
    /// </summary>
    public static TheoryData<string> Edits => new(EditsByName.Keys);

    /// <summary>
    /// The key is both the test case's name and the lookup key. An action changes the tree and
    /// leaves the following frame to the test, so that the pass under test starts from that change.
    /// </summary>
    private static readonly Dictionary<string, Action<TestTree>> EditsByName = new()
    {
        ["cards appended"] = t => AddCards(t, 3, -1),
        ["a card inserted first"] = t => AddCards(t, 1, 0),
        ["a card in the middle destroyed"] = t => t.Tree.Root.FindNode("list")!.Children[2].Destroy(),
        ["two cards destroyed together"] = t => UiNode.DestroyAll([.. t["list"].Children.Take(2)]),
        ["a card hidden"] = t => t["list"].Children[1].SetActive(false),
        ["a hidden card shown again"] = t =>
        {
            // The frame in between lays the page out without the card. Without it the two calls
            // could cancel out before any pass saw the card hidden, and the edit would test
            // nothing.
            t["list"].Children[1].SetActive(false);
            t.Frame();
            t["list"].Children[1].SetActive(true);
        },
        ["a card's body taller"] = t => t["list"].Children[3].FindNode("body")!.SizeDelta = new Vector2(100, 260),
        ["a title wraps to more lines"] = t => t["list"].Children[0].FindNode("title")!.GetComponent<UiLabel>()!.Text = new string('w', 90),
        ["the list's spacing"] = t => t["list"].GetComponent<UiStack>()!.Spacing = 31,
        ["the page's padding"] = t => t["page"].GetComponent<UiStack>()!.PaddingLeft = 40,
        ["a card moved to the footer"] = t => t["footer"].AddChild(t["list"].Children[1]),
        ["a card moved to the top"] = t => t["list"].Children[3].SetSiblingIndex(0),
        ["a row turned into a column"] = t => t["list"].Children[2].FindNode("row")!.GetComponent<UiStack>()!.Direction = UiStackDirection.Vertical,
        ["the page scrolled"] = t => t["page"].AnchoredPosition = new Vector2(0, 700),
        ["the side panel faded"] = t => t["side"].Alpha = 0.25f,
        ["the side panel turned"] = t => t["side"].Rotation = 20,
        ["the viewport narrower"] = t => t["viewport"].OffsetMax = new Vector2(-300, 0),
        ["a fit added to the footer"] = t => t["footer"].AddComponent(new UiContentFit()),
        ["the whole UI zoomed"] = t => t.Tree.Zoom = 1.25f,
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_pass_after_an_edit_leaves_every_node_where_a_pass_over_everything_puts_it(string edit)
    {
        // The first frame settles the page, so the pass after the edit has finished results to
        // reuse. Without it, that pass could still be doing the work of the first load.
        var t = new TestTree(_ => Page());
        t.Frame();
        EditsByName[edit](t);
        t.Frame();
        var after = Snapshot(t.Root);

        // The full pass runs on the same edited tree, not on a second one, so the incremental
        // snapshot has to be taken before this point.
        t.Tree.InvalidateLayout();
        t.Tree.LayoutNow();
        var everything = Snapshot(t.Root);

        // Comparing the counts first keeps the index below within both lists and reports a missing
        // or extra node as such.
        Assert.Equal(everything.Count, after.Count);
        for (var i = 0; i < everything.Count; i++)
        {
            // Tuples compare field by field and floats without tolerance, so the incremental pass
            // has to arrive at the same numbers, not just close ones. The path is compared too,
            // which catches a node in the wrong place or order.
            Assert.True(everything[i] == after[i], $"{edit}: {after[i]} where a pass over everything gives {everything[i]}");
        }
    }

    [Fact]
    public void Cards_appended_to_a_long_list_leave_the_cards_before_them_unplaced()
    {
        var t = new TestTree(_ => Page(cards: 40));
        t.Frame();
        var first = t["list"].Children[0];
        // Attached after the first frame, and adding a component may itself call for layout. The
        // next frame absorbs that, so the count read after it is a settled starting point.
        var counted = (LayoutCount)first.FindNode("title")!.AddComponent(new LayoutCount());
        t.Frame();
        var before = counted.Count;
        AddCards(t, 2, -1);
        t.Frame();

        Assert.Equal(before, counted.Count);
        Assert.Equal(42, t["list"].Children.Count);
        // Of the 42 cards, ^1 is the last new one and ^3 the last old one. This shows that the
        // pass did place the new cards, so the unchanged count isn't due to a pass that never ran.
        Assert.True(t["list"].Children[^1].ScreenRect.Y > t["list"].Children[^3].ScreenRect.Bottom);
    }

    /// <summary>
    /// An index of -1 appends. The same index is used for the whole batch, so inserting several at
    /// 0 would leave them in reverse order.
    /// </summary>
    private static void AddCards(TestTree t, int count, int index)
    {
        var list = t["list"];
        for (var i = 0; i < count; i++)
        {
            list.AddChild(Card($"new {i}"), index);
        }
    }

    // A clipped viewport holding a page (a stack fitted to its content): a header label, a list of
    // cards (each a stack of a wrapped title, a body and a row of two), a footer; beside it a panel.
    private static UiNode Page(int cards = 6)
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var viewport = new UiNode("viewport") { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = Vector2.Zero };
        viewport.AddComponent(new UiMask());
        // Anchored and pivoted at the top edge, so the page grows downwards as its content does.
        // The height of 10 is just a start, which the content fit replaces; the list and the cards
        // do the same.
        var page = new UiNode("page") { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 10) };
        page.AddComponent(new UiStack { Spacing = 12, Padding = 8 });
        page.AddComponent(new UiContentFit());
        var header = new UiNode("header") { SizeDelta = new(100, 40) };
        header.AddComponent(new UiLabel { Text = "Today", FontSize = 30, Wrap = true });
        var list = new UiNode("list") { SizeDelta = new(100, 10) };
        list.AddComponent(new UiStack { Spacing = 10, PaddingTop = 4 });
        list.AddComponent(new UiContentFit());
        for (var i = 0; i < cards; i++)
        {
            list.AddChild(Card($"card {i}"));
        }

        var footer = new UiNode("footer") { SizeDelta = new(100, 50) };
        footer.AddComponent(new UiStack());
        page.AddChild(header);
        page.AddChild(list);
        page.AddChild(footer);
        viewport.AddChild(page);
        // The panel stands outside the page. Its child is inset by 10 on each side, and gives the
        // fade and turn edits a descendant whose effective alpha and transform must follow.
        var side = new UiNode("side") { AnchorMin = new(1, 0.5f), AnchorMax = new(1, 0.5f), Pivot = new(1, 0.5f), SizeDelta = new(200, 300), Alpha = 0.8f };
        side.AddChild(new UiNode("side item") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new(10, 10), OffsetMax = new(-10, -10) });
        root.AddChild(viewport);
        root.AddChild(side);
        return root;
    }

    /// <summary>
    /// The fits are nested: a taller title or body makes the card taller, then the list, then the
    /// page, and pushes down the cards after it and the footer. Child names repeat from card to
    /// card, so the edits search within one card.
    /// </summary>
    private static UiNode Card(string name)
    {
        var card = new UiNode(name) { SizeDelta = new(100, 10) };
        card.AddComponent(new UiStack { Spacing = 6, Padding = 10 });
        card.AddComponent(new UiContentFit());
        var title = new UiNode("title") { SizeDelta = new(100, 30) };
        title.AddComponent(new UiLabel { Text = name + " title", FontSize = 24, Wrap = true });
        var body = new UiNode("body") { SizeDelta = new(100, 120) };
        body.AddComponent(new Preferred());
        var row = new UiNode("row") { SizeDelta = new(100, 60) };
        row.AddComponent(new UiStack { Direction = UiStackDirection.Horizontal, Spacing = 8, StretchCross = false, CrossAlign = UiAlign.Center });
        row.AddComponent(new UiContentFit());
        row.AddChild(new UiNode("icon") { SizeDelta = new(48, 48) });
        var caption = new UiNode("caption") { SizeDelta = new(200, 30) };
        caption.AddComponent(new UiLabel { Text = "Room 12", FontSize = 20 });
        row.AddChild(caption);
        card.AddChild(title);
        card.AddChild(body);
        card.AddChild(row);
        return card;
    }

    /// <summary>
    /// Walks depth first, parent before children, and skips an inactive child with its whole
    /// subtree, so stale geometry under a hidden card isn't compared. The path, such as
    /// "root/viewport/page/list/card 0/title", tells apart nodes that share a name.
    /// </summary>
    private static List<(string Name, UiRect Rect, UiRect Clip, UiRect Bounds, float Alpha, Matrix3x2 Turn)> Snapshot(UiNode root)
    {
        var all = new List<(string, UiRect, UiRect, UiRect, float, Matrix3x2)>();
        void Visit(UiNode n, string path)
        {
            all.Add((path, n.ScreenRect, n.ClipRect, n.SubtreeBounds, n.EffectiveAlpha, n.ScreenTransform));
            for (var i = 0; i < n.Children.Count; i++)
            {
                if (n.Children[i].ActiveSelf)
                {
                    Visit(n.Children[i], path + "/" + n.Children[i].Name);
                }
            }
        }

        Visit(root, root.Name);
        return all;
    }

    // Counts the layout hooks run on its node.
    private sealed class LayoutCount : UiComponent
    {
        public int Count { get; private set; }

        /// <summary>
        /// Runs when a pass places the node, so a count that stays the same over a frame means the
        /// pass left the node alone.
        /// </summary>
        protected internal override void OnLayout() => Count++;
    }
}
