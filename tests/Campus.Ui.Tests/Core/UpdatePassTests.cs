/*
 * Builds trees whose branches hold plain nodes only, lets some frames pass, then brings a probe
 * into such a branch and counts its updates. The first test tries each way of bringing work in, at
 * a spot several levels down; the second hides and shows the only worker of a branch.
 */
using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>The update pass skips subtrees in which nothing has per-frame work; each change that puts work
/// there must be seen by the next frame.</summary>
public class UpdatePassTests
{
    /// <summary>
    /// Each name picks a branch of the switch in the test below. A name without its own case runs
    /// the clone branch, so a new change needs a case as well.
    /// </summary>
    public static TheoryData<string> ChangesThatBringWork =>
        ["component added", "child added", "hidden node shown", "node moved in", "node cloned in"];

    [Theory]
    [MemberData(nameof(ChangesThatBringWork))]
    public void Work_put_into_a_quiet_subtree_is_updated_from_the_next_frame(string change)
    {
        UiNode quiet = null!, hidden = null!, elsewhere = null!;
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root");
            quiet = new UiNode("quiet");
            root.AddChild(quiet);
            for (var i = 0; i < 3; i++)
            {
                var card = new UiNode($"card{i}");
                card.AddChild(new UiNode("title"));
                quiet.AddChild(card);
            }

            hidden = TestTree.Node("hidden");
            hidden.SetActive(false);
            quiet.Children[1].AddChild(hidden);
            elsewhere = TestTree.Node("elsewhere");
            root.AddChild(elsewhere);
            return root;
        });
        // Gives the pass frames in which the branch is quiet, so that the change has to undo a
        // skip already in effect.
        for (var i = 0; i < 3; i++)
        {
            t.Frame();
        }

        // The title of the last card: the news of work has to travel up through the card and the
        // quiet node.
        var deep = quiet.Children[2].Children[0];
        Probe probe;
        switch (change)
        {
            case "component added":
                probe = (Probe)deep.AddComponent(new Probe());
                break;
            case "child added":
                var added = TestTree.Node("added");
                deep.AddChild(added);
                probe = added.GetComponent<Probe>()!;
                break;
            case "hidden node shown":
                probe = hidden.GetComponent<Probe>()!;
                hidden.SetActive(true);
                break;
            case "node moved in":
                probe = elsewhere.GetComponent<Probe>()!;
                deep.AddChild(elsewhere);
                break;
            default:
                probe = elsewhere.Clone(deep).GetComponent<Probe>()!;
                break;
        }

        // Read after the change, because the probe of the node called elsewhere has already been
        // updated in the earlier frames. Only the two frames that follow may count.
        var before = probe.Updates;
        t.Frame();
        t.Frame();
        Assert.Equal(before + 2, probe.Updates);
    }

    [Fact]
    public void A_component_hidden_and_shown_again_keeps_being_updated()
    {
        UiNode holder = null!;
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root");
            holder = TestTree.Node("holder");
            root.AddChild(new UiNode("quiet"));
            root.Children[0].AddChild(holder);
            return root;
        });
        var probe = holder.GetComponent<Probe>()!;
        t.Frame();
        holder.SetActive(false);
        t.Frame();
        var hiddenCount = probe.Updates;
        t.Frame();
        Assert.Equal(hiddenCount, probe.Updates);
        holder.SetActive(true);
        t.Frame();
        // Exactly one more: showing the node again must neither lose its updates nor double them.
        Assert.Equal(hiddenCount + 1, probe.Updates);
    }
}
