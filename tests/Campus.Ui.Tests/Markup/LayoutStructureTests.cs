/*
 * Checks what a layout turns into when it loads: the rectangles, order and values of nodes and
 * components, and how includes, templates, overrides and reloads shape the tree. The layouts live
 * in memory. Tests that look only at structure call Load, which builds nodes without starting
 * them, while tests that need rectangles or start and destroy hooks call Start to get a running
 * tree. Where files matter, they are added by path, and a test may replace one between two loads.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Markup;

public class LayoutStructureTests
{
    // The root is the 1080x1920 screen; rectangles are y-down.
    public static TheoryData<string, UiRect> Rects => new()
    {
        { "anchor=\"stretch\"", new UiRect(0, 0, 1080, 1920) },
        { "anchor=\"stretch\" margin=\"10,20,30,40\"", new UiRect(10, 20, 1040, 1860) },
        { "anchor=\"stretch\" margin=\"8\"", new UiRect(8, 8, 1064, 1904) },
        { "anchor=\"stretch\" margin=\"8,16\"", new UiRect(8, 16, 1064, 1888) },
        { "anchor=\"top-stretch\" size=\"0,200\"", new UiRect(0, 0, 1080, 200) },
        { "anchor=\"top-stretch\" size=\"0,200\" pos=\"0,-100\"", new UiRect(0, 100, 1080, 200) },
        { "anchor=\"bottom-stretch\" size=\"0,150\"", new UiRect(0, 1770, 1080, 150) },
        { "anchor=\"top-left\" size=\"100,50\" pos=\"10,-20\"", new UiRect(10, 20, 100, 50) },
        { "anchor=\"bottom-right\" size=\"100,50\"", new UiRect(980, 1870, 100, 50) },
        { "anchor=\"center\" size=\"200,100\"", new UiRect(440, 910, 200, 100) },
        { "size=\"200,100\"", new UiRect(440, 910, 200, 100) },
        { "", new UiRect(490, 910, 100, 100) },
        { "anchorMin=\"0,0\" anchorMax=\"0.5,1\"", new UiRect(0, 0, 540, 1920) },
        { "anchorMin=\"0,0\" anchorMax=\"0,0\" pivot=\"0,0\" size=\"10,10\" pos=\"5,5\"", new UiRect(5, 1905, 10, 10) },
        { "anchor=\"stretch\" offsetMin=\"10,10\" offsetMax=\"-10,-10\"", new UiRect(10, 10, 1060, 1900) },
        { "anchor=\"left-stretch\" size=\"300,0\"", new UiRect(0, 0, 300, 1920) },
        { "anchor=\"top-stretch\" size=\"0,200\" pos=\"0,-100\" margin=\"10,0,20,0\"", new UiRect(10, 100, 1050, 200) },
        { "anchor=\"left-stretch\" size=\"300,0\" margin=\"0,50,0,70\"", new UiRect(0, 50, 300, 1800) },
    };

    /// <summary>
    /// Margins run left, top, right, bottom: "10,20,30,40" leaves 1080 - 10 - 30 = 1040 by 1920 -
    /// 20 - 40 = 1860. Two numbers mean horizontal and vertical, so "8,16" leaves 1064 by 1888.
    /// Unlike the resulting rectangles, pos counts y upwards, so a pos of "10,-20" from the top
    /// left lands at y 20. A node 10 high with its pivot at the bottom left and a pos of "5,5" has
    /// its top at 1920 - 5 - 10 = 1905.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rects))]
    public void Node_attributes_place_the_rectangle(string attributes, UiRect expected)
    {
        // An empty attribute string leaves the defaults: 100 by 100 in the centre, at x (1080 -
        // 100) / 2 = 490 and y (1920 - 100) / 2 = 910.
        var tree = MemoryLayout.Of($"<Node name=\"n\" {attributes}/>").Start();
        Assert.Equal(expected, tree["n"].ScreenRect);
    }

    [Fact]
    public void Nodes_nest_in_document_order_with_visibility_rotation_and_opacity()
    {
        var root = MemoryLayout.Of("""
            <Node name="a">
              <Node name="a1" active="false"/>
              <Node name="a2" rotation="90" alpha="0.5"/>
            </Node>
            <Node name="b"/>
            """).Load();

        // Parents come before their children, and the inactive "a1" keeps its place in the list.
        Assert.Equal(["root", "a", "a1", "a2", "b"], root.DescendantsAndSelf().Select(n => n.Name));
        var a1 = root.FindNode("a1")!;
        var a2 = root.FindNode("a2")!;
        Assert.False(a1.ActiveSelf);
        Assert.Equal(90f, a2.Rotation);
        Assert.Equal(0.5f, a2.Alpha);
        // Node "a1" is on the second line of the content, and MemoryLayout.Of adds one line in
        // front.
        Assert.Equal("main.xml:3", a1.SourceLocation);
    }

    [Fact]
    public void Components_are_added_in_order_and_configured_after_they_are_attached()
    {
        var root = MemoryLayout.Of("<Node name=\"n\"><Caption Text=\"one\"/><Widget Count=\"2\"/><Caption Text=\"two\"/></Node>").Load();
        var n = root.FindNode("n")!;
        Assert.Equal(["Caption", "Widget", "Caption"], n.Components.Select(c => c.GetType().Name));
        // With two Captions on one node, each element must set the component it created and not
        // the first of that type.
        Assert.Equal("two", ((Caption)n.Components[2]).Text);
    }

    [Fact]
    public void Nothing_starts_until_the_tree_is_loaded_and_then_in_tree_order()
    {
        var layout = MemoryLayout.Of("""
            <Node name="a"><Probe/><Node name="a1"><Probe/></Node></Node>
            <Node name="b"><Probe/></Node>
            <Node name="hidden" active="false"><Probe/></Node>
            """);
        // Load only builds. The hidden node's Probe is found too, but none of them has started.
        Assert.All(layout.Load().FindAll<Probe>(), p => Assert.False(p.IsStarted));

        var tree = layout.Start();
        // Parents start before children and siblings in document order. "hidden" is missing
        // because components on an inactive node do not start.
        Assert.Equal(["a", "a1", "b"], tree.Log.Of("Start"));
    }

    [Fact]
    public void Include_pulls_in_the_top_level_nodes_of_another_file_where_it_stands()
    {
        // An include path is relative to the file that contains it: "../shared/dialog.xml" inside
        // areas/ leads to shared/dialog.xml.
        var layout = new MemoryLayout()
            .With("main.xml", """
                <Layout>
                  <Node name="screens">
                    <Include file="areas/registration.xml"/>
                    <Node name="after"/>
                  </Node>
                </Layout>
                """)
            .With("areas/registration.xml", """
                <Layout>
                  <Node name="rSplash"/>
                  <Include file="../shared/dialog.xml"/>
                  <Node name="rLang"/>
                </Layout>
                """)
            .With("shared/dialog.xml", "<Layout><Node name=\"dialog\"/></Layout>");

        var screens = layout.Load().FindNode("screens")!;
        // The included nodes take the place of the Include element itself, so "after" stays last,
        // and the <Layout> of an included file adds no node of its own.
        Assert.Equal(["rSplash", "dialog", "rLang", "after"], screens.Children.Select(c => c.Name));
        // A node remembers the file it was written in, with the ".." already worked out of the
        // path.
        Assert.StartsWith("shared/dialog.xml:1", screens.Children[1].SourceLocation);
    }

    [Fact]
    public void A_file_included_twice_without_a_cycle_is_built_twice()
    {
        var layout = new MemoryLayout()
            .With("main.xml", "<Layout><Node name=\"a\"><Include file=\"part.xml\"/></Node><Node name=\"b\"><Include file=\"part.xml\"/></Node></Layout>")
            .With("part.xml", "<Layout><Node name=\"part\"/></Layout>");
        var root = layout.Load();
        Assert.Equal(2, root.DescendantsAndSelf().Count(n => n.Name == "part"));
        // Two reads cover main.xml and part.xml, so the second include builds new nodes without
        // reading its file again.
        Assert.Equal(2, layout.Reads);
    }

    [Fact]
    public void Use_copies_a_template_with_node_attribute_overrides_and_extra_content()
    {
        // The second Use mixes the possible cases: attributes that replace the template's, a
        // Caption the template already has, a Widget it lacks, and an extra child.
        var root = MemoryLayout.Of("""
            <Template name="Card">
              <Node name="card" anchor="top-stretch" size="0,300">
                <Caption Text="title"/>
                <Node name="body"><Caption Text="body"/></Node>
              </Node>
            </Template>
            <Node name="list">
              <Use template="Card" name="first"/>
              <Use template="Card" name="second" size="0,500" active="false">
                <Caption Text="changed"/>
                <Widget Count="3"/>
                <Node name="extra"/>
              </Use>
            </Node>
            """).Load();

        var list = root.FindNode("list")!;
        Assert.Equal(["first", "second"], list.Children.Select(c => c.Name));
        var second = list.Children[1];
        Assert.Equal(new Vector2(0, 500), second.SizeDelta);
        // The size is replaced, but the anchor was not mentioned at the Use and still comes from
        // the template's "top-stretch".
        Assert.Equal(new Vector2(0, 1), second.AnchorMin);
        Assert.False(second.ActiveSelf);
        Assert.Equal("title", list.Children[0].GetComponent<Caption>()!.Text);
        Assert.Equal("changed", second.GetComponent<Caption>()!.Text);
        // The Caption in the Use changed the existing one instead of adding a second, while the
        // Widget had no counterpart and was appended.
        Assert.Equal(["Caption", "Widget"], second.Components.Select(c => c.GetType().Name));
        Assert.Equal(["body", "extra"], second.Children.Select(c => c.Name));
        // Each instance gets its own nodes, so changing one card cannot alter another.
        Assert.NotSame(list.Children[0].Children[0], second.Children[0]);
    }

    [Fact]
    public void Set_configures_a_named_node_inside_the_new_instance()
    {
        // The Set refers to "button", the root's name in the template, although this instance is
        // called "ok". Names inside a Set follow the scope of the instance.
        var root = MemoryLayout.Of("""
            <Template name="Button">
              <Node name="button"><TapTarget/><Node name="label"><Caption Text="Button"/></Node></Node>
            </Template>
            <Use template="Button" name="ok"><Set node="label" active="false"><Caption Text="OK"/><Widget Target="button"/></Set></Use>
            <Use template="Button" name="cancel"/>
            """).Load();

        var label = root.FindNode("ok")!.FindNode("label")!;
        Assert.Equal("OK", label.GetComponent<Caption>()!.Text);
        Assert.False(label.ActiveSelf);
        Assert.Same(root.FindNode("ok"), label.GetComponent<Widget>()!.Target);
        // The other instance keeps the template's text, so a Set must not write into the template
        // itself.
        Assert.Equal("Button", root.FindNode("cancel")!.FindNode("label")!.GetComponent<Caption>()!.Text);
    }

    [Fact]
    public void Set_must_name_a_node_of_the_template()
    {
        var ex = MemoryLayout.Fails(MemoryLayout.Of("<Template name=\"B\"><Node name=\"b\"><Node name=\"label\"/></Node></Template><Use template=\"B\"><Set node=\"lable\"/></Use>"));
        Assert.Equal("template 'B' has no node named 'lable' (closest: 'label')", ex.Problem);
    }

    [Fact]
    public void A_template_may_be_declared_in_an_included_file_and_after_its_use()
    {
        // The Use comes before the Include that brings its template, so templates have to be
        // gathered from the included files before a Use is expanded.
        var layout = new MemoryLayout()
            .With("main.xml", "<Layout><Use template=\"Late\" name=\"x\"/><Include file=\"templates.xml\"/></Layout>")
            .With("templates.xml", "<Layout><Template name=\"Late\"><Node name=\"late\"><Caption Text=\"ok\"/></Node></Template></Layout>");
        Assert.Equal("ok", layout.Load().FindNode("x")!.GetComponent<Caption>()!.Text);
    }

    [Fact]
    public void Components_directly_under_Layout_go_on_the_root()
    {
        var root = MemoryLayout.Of("<Widget Count=\"1\"/><Node name=\"a\"/>").Load();
        Assert.Equal(1, root.GetComponent<Widget>()!.Count);
        Assert.Equal("root", root.Name);
        // The root fills the screen by its anchors, without the layout having said so.
        Assert.Equal(Vector2.One, root.AnchorMax);
    }

    [Fact]
    public void Overrides_replace_layout_values_by_node_component_and_member()
    {
        var layout = MemoryLayout.Of("<Node name=\"settings\"><Widget Title=\"https://example.invalid/api/v2\" Count=\"1\"/></Node>");
        // The key is node name, slash, component type, dot, member. It has to be in place before
        // Load, which applies it; members without a key, such as Count, keep the value from the
        // file.
        layout.Overrides = new() { ["settings/Widget.Title"] = "http://127.0.0.1:5000/api/v2" };
        var w = layout.Load().FindNode("settings")!.GetComponent<Widget>()!;
        Assert.Equal("http://127.0.0.1:5000/api/v2", w.Title);
        Assert.Equal(1, w.Count);
    }

    [Fact]
    public void Every_load_reads_the_files_again_and_makes_fresh_components()
    {
        var layout = MemoryLayout.Of("<Node name=\"n\"><Widget Count=\"1\"/></Node>");
        var first = layout.Load().FindNode("n")!.GetComponent<Widget>()!;
        // Adding a file under an existing path replaces its text, and the next load must see the
        // new text rather than a remembered one.
        layout.With("main.xml", "<Layout><Node name=\"n\"><Widget Count=\"2\"/></Node></Layout>");
        var second = layout.Load().FindNode("n")!.GetComponent<Widget>()!;
        Assert.NotSame(first, second);
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void A_reload_of_the_tree_builds_a_fresh_tree_from_the_files()
    {
        var tree = MemoryLayout.Of("<Node name=\"n\"><Probe/><Widget/></Node>").Start();
        var before = tree["n"].GetComponent<Widget>();
        // The request only marks the tree for reloading; the frame after it does the work, so the
        // new Widget is looked up after that.
        tree.Tree.RequestReload();
        tree.Frame();
        Assert.NotSame(before, tree["n"].GetComponent<Widget>());
        // The log spans both trees: "n" started once in each, and the old one was destroyed once.
        Assert.Equal(["n", "n"], tree.Log.Of("Start"));
        Assert.Equal(["n"], tree.Log.Of("Destroy"));
    }
}
