/*
 * Checks how names written in layout attributes turn into links between nodes, components and
 * methods. Most tests load a short layout from memory, find a node by name and look at what the
 * fields of its Widget point to, or invoke its events and read the calls its Receiver recorded.
 * The scope of a name is the main subject: inside a template instance it is looked up among that
 * instance's own nodes, while outside it has to be unique in the layout. Failing references are
 * checked through the exception raised on load.
 */
using Campus.Ui.Core;
using Campus.Ui.Markup;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Markup;

public class LayoutReferenceTests
{
    [Fact]
    public void References_by_name_take_the_node_or_its_first_component_of_the_field_type()
    {
        // The view stands before the nodes it names, so references can only be resolved once the
        // nodes after it have been built.
        var root = MemoryLayout.Of("""
            <Node name="view"><Widget Target="later" Label="later" Peer="other" Nodes="a,later" Labels="a, later"/></Node>
            <Node name="a"><Caption Text="a"/></Node>
            <Node name="later"><Widget/><Caption Text="first"/><Caption Text="second"/></Node>
            <Node name="other"><Widget Count="9"/></Node>
            """).Load();

        var w = root.FindNode("view")!.GetComponent<Widget>()!;
        var later = root.FindNode("later")!;
        Assert.Same(later, w.Target);
        // Node "later" has a Widget and two Captions; the field's type skips the Widget, and
        // document order picks the first Caption.
        Assert.Equal("first", w.Label!.Text);
        Assert.Equal(9, w.Peer!.Count);
        Assert.Equal(["a", "later"], w.Nodes.Select(n => n.Name));
        // The blank after the comma in "a, later" is not part of the name.
        Assert.Equal(["a", "first"], w.Labels.Select(c => c.Text));
    }

    [Fact]
    public void A_node_renamed_by_a_set_or_a_use_of_a_use_is_referenced_by_its_new_name_only()
    {
        // Covers two ways to get a new name: a Set that renames an inner node, and a Use of a
        // template whose own root is another Use. In the second case the outermost name, "second",
        // wins over "wide" and "card".
        var layout = MemoryLayout.Of("""
            <Template name="Card"><Node name="card"><Node name="label"><Widget Target="label"/></Node></Node></Template>
            <Template name="Wide"><Use template="Card" name="wide"/></Template>
            <Use template="Card" name="first"><Set node="label" name="firstLabel"/></Use>
            <Use template="Wide" name="second"/>
            <Node name="view"><Widget Target="firstLabel" Nodes="second"/></Node>
            """);
        var root = layout.Load();

        var view = root.FindNode("view")!.GetComponent<Widget>()!;
        Assert.Same(root.FindNode("firstLabel"), view.Target);
        Assert.Same(root.FindNode("second"), Assert.Single(view.Nodes));
        // Inside the instance the template's own name still works.
        Assert.Same(root.FindNode("firstLabel"), root.FindNode("firstLabel")!.GetComponent<Widget>()!.Target);

        // Seen from outside the instance the old name is gone, so this reference fails although
        // the template still contains the word "label".
        var ex = MemoryLayout.Fails(MemoryLayout.Of("""
            <Template name="Card"><Node name="card"><Node name="label"/></Node></Template>
            <Use template="Card" name="first"><Set node="label" name="firstLabel"/></Use>
            <Node name="view"><Widget Target="label"/></Node>
            """));
        Assert.Contains("no node named 'label'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Star_takes_every_component_of_the_element_type_in_tree_order_hidden_ones_included()
    {
        var root = MemoryLayout.Of("""
            <Node name="view"><Widget AllCaptions="*"/></Node>
            <Node name="x" active="false"><Caption Text="1"/><Node name="y"><Caption Text="2"/></Node></Node>
            <Node name="z"><Caption Text="3"/><Caption Text="4"/></Node>
            """).Load();

        // The order is depth first, a node's own components before those of its children. Captions
        // 1 and 2 lie under an inactive node and are still included.
        Assert.Equal(["1", "2", "3", "4"], root.FindNode("view")!.GetComponent<Widget>()!.AllCaptions.Select(c => c.Text));
    }

    [Fact]
    public void Events_bind_public_methods_by_node_component_and_name()
    {
        // A semicolon separates two actions on one event. An action without a node name is looked
        // up on the Widget's own node, so the second Ping goes to the Receiver beside it.
        var root = MemoryLayout.Of("""
            <Node name="w"><Widget Pressed="r/Receiver.Ping; Receiver.Ping" Changed="r/Receiver.Take" Submitted="r/Receiver.Ping"/><Receiver/></Node>
            <Node name="r"><Receiver/></Node>
            """).Load();

        var w = root.FindNode("w")!.GetComponent<Widget>()!;
        var remote = root.FindNode("r")!.GetComponent<Receiver>()!;
        var local = root.FindNode("w")!.GetComponent<Receiver>()!;
        w.Pressed.Invoke();
        w.Changed.Invoke("x");
        w.Submitted.Invoke();
        // The remote Receiver hears from three events in the order they are invoked; the local one
        // is reached by Pressed alone.
        Assert.Equal(["Ping", "Take x", "Ping"], remote.Calls);
        Assert.Equal(["Ping"], local.Calls);
    }

    [Fact]
    public void A_pull_refresh_runs_the_refresh_action_its_layout_names()
    {
        var root = MemoryLayout.Of("""
            <Node name="list"><UiScrollView Content="rows"/><UiPullRefresh Refresh="data/Receiver.Ping"/><Node name="rows"/></Node>
            <Node name="data"><Receiver/></Node>
            """).Load();
        // The action runs within this call: the calls are read straight after it, with no frame in
        // between and on a tree that was never started.
        root.FindNode("list")!.GetComponent<Campus.Ui.Elements.UiPullRefresh>()!.BeginRefresh();
        Assert.Equal(["Ping"], root.FindNode("data")!.GetComponent<Receiver>()!.Calls);
    }

    [Fact]
    public void An_event_of_T_may_bind_a_method_without_arguments()
    {
        var root = MemoryLayout.Of("<Node name=\"w\"><Widget Changed=\"Receiver.Ping\"/><Receiver/></Node>").Load();
        // The event's argument is dropped when the bound method takes none.
        root.FindNode("w")!.GetComponent<Widget>()!.Changed.Invoke("ignored");
        Assert.Equal(["Ping"], root.FindNode("w")!.GetComponent<Receiver>()!.Calls);
    }

    [Fact]
    public void Inside_a_template_instance_a_name_means_the_node_of_the_same_instance()
    {
        // Both instances contain a "title", and their roots are renamed to "one" and "two". The
        // template still says "card" and "title", and each copy must find its own nodes under
        // those names.
        var root = MemoryLayout.Of("""
            <Template name="Card">
              <Node name="card">
                <Widget Target="title" Label="title" Pressed="card/Receiver.Ping"/>
                <Receiver/>
                <Node name="title"><Caption/></Node>
              </Node>
            </Template>
            <Use template="Card" name="one"/>
            <Use template="Card" name="two"/>
            <Node name="outside"><Widget Target="two"/></Node>
            """).Load();

        foreach (var name in new[] { "one", "two" })
        {
            var card = root.FindNode(name)!;
            var w = card.GetComponent<Widget>()!;
            Assert.Same(card.FindNode("title"), w.Target);
            w.Pressed.Invoke();
            // A single Ping per Receiver shows that pressing one card does not reach the other.
            Assert.Equal(["Ping"], card.GetComponent<Receiver>()!.Calls);
        }

        Assert.Same(root.FindNode("two"), root.FindNode("outside")!.GetComponent<Widget>()!.Target);
    }

    [Fact]
    public void A_use_site_can_point_the_instance_at_nodes_outside_it()
    {
        // The Widget inside the Use sets a field of the Widget the template already has. Its name
        // "group" exists nowhere in the instance, so the search goes on to the rest of the layout.
        var root = MemoryLayout.Of("""
            <Template name="Entry"><Node name="entry"><Widget/></Node></Template>
            <Node name="group"/>
            <Use template="Entry" name="e1"><Widget Target="group"/></Use>
            """).Load();
        Assert.Same(root.FindNode("group"), root.FindNode("e1")!.GetComponent<Widget>()!.Target);
    }

    [Fact]
    public void Outside_templates_a_name_shared_by_several_nodes_cannot_be_referenced()
    {
        var layout = MemoryLayout.Of("""
            <Template name="Card"><Node name="card"><Node name="title"/></Node></Template>
            <Use template="Card" name="one"/>
            <Use template="Card" name="two"/>
            <Node name="view"><Widget Target="title"/></Node>
            """);
        var ex = MemoryLayout.Fails(layout);
        // The view is the fourth line of the content, and MemoryLayout.Of adds one line before it.
        Assert.Equal(5, ex.Line);
        Assert.Contains("'title' names 2 nodes in the layout", ex.Problem);
    }

    [Fact]
    public void A_broken_layout_fails_before_anything_starts()
    {
        // The Probe sits on a valid node ahead of the faulty one, so a loader that started nodes
        // while building would leave a line in the log.
        var layout = MemoryLayout.Of("<Node name=\"a\"><Probe/></Node><Node name=\"b\"><Widget Target=\"nowhere\"/></Node>");
        var log = new HookLog();
        var services = new UiServices { Clock = new Campus.Ui.Tasks.ManualClock(), Text = new FixedMeasurer() }.With(log);
        var tree = new UiTree(services, _ => layout.Load());
        // The layout is read inside the tree's build callback, so its exception has to come out of
        // tree.Load unchanged in type.
        Assert.Throws<LayoutException>(tree.Load);
        Assert.Empty(log.Lines);
        Assert.False(tree.IsLive);
    }
}
