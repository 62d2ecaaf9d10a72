/*
 * Runs small node helpers and components inside a started TestApp: child listing, lookup by
 * number, a spinner, hiding at start, link opening and a toggle that drives the parts under its
 * graphic. Each test builds its nodes in the extra callback, so they and their components exist
 * before Start runs. It then finds them by name from the tree's root and drives them through
 * frames, input events or direct calls. The node names are therefore the only link between the
 * set-up and the assertions.
 */
using System.Numerics;
using Campus.App.Helpers;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;

namespace Campus.App.Tests.Helpers;

public sealed class HelperComponentTests
{
    [Fact]
    public void getAllChilds_lists_the_first_level_only_in_order()
    {
        // The grandchild a1 must be left out, while b is switched off and must still be listed.
        using var app = new TestApp(extra: ui =>
        {
            var list = Add(ui, "list");
            Add(Add(list, "a"), "a1");
            Add(list, "b").SetActive(false);
            Add(ui, "empty");
        }).Start();
        var helpers = app.Dispatcher.helpersController;

        Assert.Equal(["a", "b"], helpers.getAllChilds(app.Tree.Root.FindNode("list")!).Select(n => n.Name));
        Assert.Empty(helpers.getAllChilds(app.Tree.Root.FindNode("empty")!));
    }

    [Fact]
    public void getObjectById_finds_hidden_nodes_and_nothing_for_an_unknown_number()
    {
        // SetActive applies to what the outer Add returns, so deep is the node switched off, not
        // its parent.
        using var app = new TestApp(extra: ui => Add(Add(ui, "hidden"), "deep").SetActive(false)).Start();
        var deep = app.Tree.Root.FindNode("deep")!;
        var helpers = app.Dispatcher.helpersController;

        Assert.Same(deep, helpers.getObjectById(deep.InstanceId));
        Assert.Null(helpers.getObjectById(new UiNode("never attached").InstanceId));
    }

    [Fact]
    public void A_spinner_turns_by_its_speed_times_the_frame_time()
    {
        using var app = new TestApp(extra: ui => Add(ui, "spinner").AddComponent<LoaderHelper>()).Start();
        var spinner = app.Tree.Root.FindNode("spinner")!;

        // Half a second turns the spinner by 50, so its speed before the change is 100. The next
        // step adds -20 × 0.25 = -5, which gives 45.
        app.Frame(0.5f);
        Assert.Equal(50f, spinner.Rotation, 3);

        spinner.GetComponent<LoaderHelper>()!.rotateSpeed = -20;
        app.Frame(0.25f);
        Assert.Equal(45f, spinner.Rotation, 3);
    }

    [Fact]
    public void Nodes_marked_to_hide_at_start_hide_when_first_shown()
    {
        using var app = new TestApp(extra: ui =>
        {
            Add(ui, "shown").AddComponent<DisableOnStartHelper>();
            var later = Add(ui, "later");
            later.AddComponent<JustForEditorController>();
            later.SetActive(false);
        }).Start();
        var later = app.Tree.Root.FindNode("later")!;

        Assert.False(app.Tree.Root.FindNode("shown")!.ActiveSelf);
        // The component hides its node inside this very call, and only once: the second
        // SetActive(true) holds.
        later.SetActive(true);
        Assert.False(later.ActiveSelf);
        later.SetActive(true);
        Assert.True(later.ActiveSelf);
    }

    [Fact]
    public void A_link_opens_on_a_click_on_its_element()
    {
        using var app = new TestApp(extra: ui =>
        {
            var link = Add(ui, "link");
            link.SizeDelta = new Vector2(200, 100);
            link.AddComponent<OpenURL>()._url = "https://campus.example.org/rules";
        }).Start();
        var centre = app.Tree.Root.FindNode("link")!.ScreenRect.Center;

        // Press and release arrive in one frame at the same point, and that must already count as
        // a click.
        app.Tree.Frame(0.01f, [UiInputEvent.Down(centre), UiInputEvent.Up(centre)]);

        Assert.Equal(["https://campus.example.org/rules"], app.Links.Opened);
    }

    [Fact]
    public void The_parts_under_a_toggles_on_graphic_follow_the_toggle()
    {
        using var app = new TestApp(extra: ui =>
        {
            var node = Add(ui, "toggle");
            var toggle = node.AddComponent<UiToggle>();
            var on = Add(node, "on");
            Add(on, "badge");
            // This node is off before the toggle acts, and must still be off after the toggle goes
            // off.
            Add(Add(on, "extra"), "grandchild").SetActive(false);
            toggle.Graphic = on;
            toggle.SetIsOn(true, false);
            node.AddComponent<ToggleDisableChild>();

            // A graphic with no children gives the component nothing to switch; toggling it must
            // log no error.
            var bare = Add(ui, "bare");
            var bareToggle = bare.AddComponent<UiToggle>();
            bareToggle.Graphic = Add(bare, "empty on");
            bare.AddComponent<ToggleDisableChild>();
        }).Start();
        var root = app.Tree.Root;
        var toggleOn = root.FindNode("toggle")!.GetComponent<UiToggle>()!;

        Assert.True(root.FindNode("badge")!.ActiveSelf);
        Assert.True(root.FindNode("extra")!.ActiveSelf);

        toggleOn.SetIsOn(false, true);
        Assert.False(root.FindNode("badge")!.ActiveSelf);
        Assert.False(root.FindNode("extra")!.ActiveSelf);
        Assert.False(root.FindNode("grandchild")!.ActiveSelf);

        toggleOn.SetIsOn(true, true);
        Assert.True(root.FindNode("badge")!.ActiveSelf);

        root.FindNode("bare")!.GetComponent<UiToggle>()!.SetIsOn(true, true);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Returns the new child rather than the parent, so calls nest to build deeper levels.
    /// </summary>
    private static UiNode Add(UiNode parent, string name)
    {
        var node = new UiNode(name);
        parent.AddChild(node);
        return node;
    }
}
