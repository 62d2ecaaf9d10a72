/*
 * Checks how the keyboard focus moves: the Tab order, arrows in groups and lists, Enter, Space and
 * Escape, panels stacked over each other, and the ring around the focused element. Each test
 * builds a Form, which holds an element harness with a form panel and a hidden sheet, and sends it
 * key events. Clicks and close requests are recorded in lists, so tests compare names in order.
 * After showing or hiding a panel a test runs a frame before it reads the focus.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Elements;

namespace Campus.Ui.Tests.Input;

public sealed class FocusManagerTests
{
    private const UiModifiers Shift = UiModifiers.Shift;

    /// <summary>
    /// A form panel (inputs, a row of two buttons placed out of tree order, a toggle group, controls Tab
    /// must skip) and a sheet over it, both closed by Escape through a recorder.
    /// </summary>
    private sealed class Form
    {
        /// <summary>
        /// The callback works on root, not on H, because H is assigned only after the harness
        /// constructor returns. The lists it uses are ready, since property initialisers run before
        /// this body.
        /// </summary>
        public Form()
        {
            H = new ElementHarness(root =>
            {
                var form = ElementHarness.Place(root, "form", 0, 0, 1080, 1920);
                ElementHarness.Add<FocusScope>(form, s => s.CloseNotification = "close_form");
                Name = ElementHarness.Add<UiTextInput>(ElementHarness.Place(form, "name", 100, 100, 800, 100));
                // The two buttons overlap in height (300 to 400 and 330 to 430), so they count as
                // one row and are ordered by x: "left" comes first although it is added second.
                Button(form, "right", 600, 300);
                Button(form, "left", 100, 330);
                var list = ElementHarness.Place(form, "list", 0, 480, 1080, 400);
                var group = ElementHarness.Add<UiToggleGroup>(list);
                foreach (var (name, y) in new[] { ("t1", 0f), ("t2", 120f), ("t3", 240f) })
                {
                    ElementHarness.Add<UiToggle>(ElementHarness.Place(list, name, 100, y, 800, 100), t => t.Group = group);
                }

                Email = ElementHarness.Add<UiTextInput>(ElementHarness.Place(form, "email", 100, 900, 800, 100));
                var submit = Button(form, "submit", 100, 1100);
                Email.SubmitButton = submit;
                // Three buttons that Tab must skip, each for its own reason: not interactable, not
                // focusable and not active.
                Button(form, "disabled", 100, 1300).Interactable = false;
                Button(form, "backdrop", 100, 1500).Focusable = false;
                var hidden = Button(form, "hidden", 100, 1700);
                hidden.Node.SetActive(false);

                var sheet = ElementHarness.Place(root, "sheet", 0, 1000, 1080, 920);
                ElementHarness.Add<FocusScope>(sheet, s => s.CloseNotification = "close_sheet");
                Button(sheet, "sheetClose", 900, 40);
                Button(sheet, "sheetOk", 100, 400);
                // The sheet starts hidden, so the form is the top panel until a test shows the
                // sheet.
                sheet.SetActive(false);

                // The recorder sits on the root, above both panels, so close requests from either
                // reach it and land in Closed.
                ElementHarness.Add<Closer>(root).Log = Closed;
            });
            H.Frame();
        }

        public ElementHarness H { get; }

        public UiTextInput Name { get; private set; } = null!;

        public UiTextInput Email { get; private set; } = null!;

        public List<string> Clicked { get; } = [];

        public List<string> Closed { get; } = [];

        public FocusManager Focus => H.Tree.Focus;

        public string? Current => Focus.Current?.Node.Name;

        public UiNode this[string name] => H.Root.FindNode(name)!;

        public void Key(UiKey key, UiModifiers mods = UiModifiers.None, bool repeat = false) => H.Input(UiInputEvent.KeyPress(key, mods, repeat));

        /// <summary>
        /// Presses Tab the given number of times and notes the focused name after each press, or
        /// null when nothing is focused. The focus stays where the last press left it, so later
        /// steps depend on the count.
        /// </summary>
        public List<string?> Walk(int presses, UiModifiers mods = UiModifiers.None)
        {
            var seen = new List<string?>();
            for (var i = 0; i < presses; i++)
            {
                Key(UiKey.Tab, mods);
                seen.Add(Current);
            }

            return seen;
        }

        private UiButton Button(UiNode parent, string name, float x, float y)
        {
            var b = ElementHarness.Add<UiButton>(ElementHarness.Place(parent, name, x, y, 160, 100));
            b.OnClick.AddListener(() => Clicked.Add(name));
            return b;
        }
    }

    /// <summary>
    /// Only records the request and closes nothing, so a test has to hide the panel itself.
    /// </summary>
    private sealed class Closer : UiComponent, IFocusCloseHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnCloseRequested(FocusScope scope, string notification) => Log.Add(notification);
    }

    [Fact]
    public void The_first_input_has_the_focus_and_tab_walks_rows_top_to_bottom_left_to_right_skipping_what_cannot_be_pressed()
    {
        var f = new Form();
        Assert.Equal("name", f.Current);
        Assert.False(f.Focus.RingVisible);

        // Eight presses go once round the form and wrap back to "name". Going back from there,
        // Shift+Tab wraps to "submit" first.
        Assert.Equal(["left", "right", "t1", "t2", "t3", "email", "submit", "name"], f.Walk(8));
        Assert.True(f.Focus.RingVisible);
        Assert.Equal(["submit", "email", "t3"], f.Walk(3, Shift));
    }

    [Fact]
    public void A_sheet_on_top_keeps_tab_inside_it_and_closing_it_gives_the_focus_back()
    {
        var f = new Form();
        // Two presses leave the focus on "right", the element that must get it back once the sheet
        // is gone.
        f.Walk(2);
        f["sheet"].SetActive(true);
        f.H.Frame();
        // The sheet has no input and names no default button, so nothing in it is focused until
        // the first Tab.
        Assert.Null(f.Current);

        Assert.Equal(["sheetClose", "sheetOk", "sheetClose"], f.Walk(3));
        f.Key(UiKey.Escape);
        // A held Escape must not ask again, or one long press could close several panels; hence a
        // single entry.
        f.Key(UiKey.Escape, repeat: true);
        Assert.Equal(["close_sheet"], f.Closed);

        f["sheet"].SetActive(false);
        f.H.Frame();
        Assert.Equal("right", f.Current);
        // With the sheet hidden, the same key now goes to the form.
        f.Key(UiKey.Escape);
        Assert.Equal(["close_sheet", "close_form"], f.Closed);
    }

    [Fact]
    public void A_panel_with_a_default_button_opens_with_it_focused_so_enter_presses_it()
    {
        var f = new Form();
        // Set before the sheet is shown, because the default button gets the focus when the panel
        // opens.
        f["sheet"].GetComponent<FocusScope>()!.DefaultButton = "sheetOk";
        f["sheet"].SetActive(true);
        f.H.Frame();
        Assert.Equal("sheetOk", f.Current);

        f.Key(UiKey.Enter);
        Assert.Equal(["sheetOk"], f.Clicked);
    }

    [Fact]
    public void An_overlay_strip_joins_the_tab_order_of_the_panel_on_top_without_becoming_it()
    {
        var f = new Form();
        // The strip lies at the top of the screen, above the sheet at y 1000, so its button comes
        // first in the shared Tab order. The sheet remains the top scope, and Escape therefore
        // closes the sheet.
        var strip = ElementHarness.Place(f.H.Root, "strip", 0, 0, 1080, 80);
        ElementHarness.Add<FocusScope>(strip, s => s.Overlay = true);
        ElementHarness.Add<UiButton>(ElementHarness.Place(strip, "stripRetry", 900, 0, 160, 80));
        f["sheet"].SetActive(true);
        f.H.Frame();

        Assert.Same(f["sheet"].GetComponent<FocusScope>(), f.Focus.TopScope);
        Assert.Equal(["stripRetry", "sheetClose", "sheetOk", "stripRetry"], f.Walk(4));
        f.Key(UiKey.Escape);
        Assert.Equal(["close_sheet"], f.Closed);
    }

    [Fact]
    public void Space_and_enter_press_the_focused_button_or_toggle_once_per_press()
    {
        var f = new Form();
        f.Walk(1);
        f.Key(UiKey.Space);
        f.Key(UiKey.Enter);
        f.Key(UiKey.Enter, repeat: true);
        // Space and Enter give one click each and the repeated Enter none, which makes two.
        Assert.Equal(["left", "left"], f.Clicked);

        // Two more presses lead from "left" over "right" to "t1".
        f.Walk(2);
        f.Key(UiKey.Space);
        Assert.True(f["t1"].GetComponent<UiToggle>()!.IsOn);
    }

    [Theory]
    [InlineData(UiKey.Down, "t3")]
    [InlineData(UiKey.Right, "t3")]
    [InlineData(UiKey.Up, "t1")]
    [InlineData(UiKey.Left, "t1")]
    public void Arrows_move_within_a_toggle_group_and_stop_at_its_ends(UiKey key, string end)
    {
        var f = new Form();
        // Four presses stop at "t2", the middle toggle. The first arrow then reaches an end, and
        // the second must stay there instead of wrapping round.
        f.Walk(4);
        Assert.Equal("t2", f.Current);
        f.Key(key);
        f.Key(key);
        Assert.Equal(end, f.Current);
        // Arrows move only the focus; no toggle may be switched on by the way.
        Assert.All(new[] { "t1", "t2", "t3" }, n => Assert.False(f[n].GetComponent<UiToggle>()!.IsOn));
    }

    [Fact]
    public void Arrows_move_within_a_list_of_entries_of_one_template_and_leave_other_buttons_alone()
    {
        var f = new Form();
        var list = ElementHarness.Place(f["form"], "entries", 0, 1550, 1080, 300);
        // Three siblings with the same name stand for entries made from one template.
        foreach (var x in new[] { 100f, 400f, 700f })
        {
            ElementHarness.Add<UiButton>(ElementHarness.Place(list, "entry", x, 0, 200, 100));
        }

        f.H.Frame();
        var entries = list.Children.Select(c => c.GetComponent<UiButton>()).ToList();
        f.Focus.Focus(entries[0], true);
        f.Key(UiKey.Right);
        Assert.Same(entries[1], f.Focus.Current);
        // Down works along the entries as Right does, although they lie side by side, and the
        // second press stays on the last.
        f.Key(UiKey.Down);
        f.Key(UiKey.Down);
        Assert.Same(entries[2], f.Focus.Current);

        // "left" and "right" are siblings too, but with different names, so they form no list and
        // the arrow leaves the focus alone.
        f.Focus.Focus(f["left"].GetComponent<UiButton>(), true);
        f.Key(UiKey.Down);
        Assert.Equal("left", f.Current);
    }

    [Fact]
    public void Enter_in_an_input_moves_to_the_next_input_and_in_the_last_presses_the_form_button()
    {
        var f = new Form();
        // The typed text needs no click first, because "name" has the focus from the start.
        f.H.Input(UiInputEvent.Typed("Ann"));
        f.Key(UiKey.Enter);
        // Enter goes straight to the next input, passing over the buttons and toggles that Tab
        // would stop at, and presses none of them.
        Assert.Equal("email", f.Current);
        Assert.Empty(f.Clicked);

        f.H.Input(UiInputEvent.Typed("ann@example.com"));
        f.Key(UiKey.Enter);
        // There is no input after "email", so Enter presses the button set as its SubmitButton.
        Assert.Equal(["submit"], f.Clicked);
        Assert.Equal(("Ann", "ann@example.com"), (f.Name.Text, f.Email.Text));
    }

    [Fact]
    public void Enter_in_a_multi_line_input_breaks_the_line_instead_of_moving_on()
    {
        var f = new Form();
        f.Name.Multiline = true;
        f.H.Input(UiInputEvent.Typed("a"));
        f.Key(UiKey.Enter);
        f.H.Input(UiInputEvent.Typed("b"));
        Assert.Equal("name", f.Current);
        Assert.Equal("a\nb", f.Name.Text);
    }

    [Fact]
    public void Escape_without_a_close_notification_is_left_to_the_input()
    {
        var f = new Form();
        // With nothing to close, Escape reaches the input, which gives up the focus.
        f["form"].GetComponent<FocusScope>()!.CloseNotification = null;
        f.Key(UiKey.Escape);
        Assert.Empty(f.Closed);
        Assert.Null(f.H.Tree.Events.Focused);
    }

    [Fact]
    public void The_ring_is_drawn_last_around_the_focused_element_and_a_pointer_press_hides_it()
    {
        var f = new Form();
        // The colour is one the test can recognise among all the draw commands.
        f.H.Root.AddComponent(new FocusRing { Color = new UiColor(1, 2, 3), Width = 4, Gap = 6 });
        f.Walk(1);

        var list = f.H.Tree.BuildDrawList();
        var ring = list.Commands.ToArray().Last(c => c.Kind == DrawKind.Rect);
        Assert.Equal(new UiColor(1, 2, 3), ring.Color);
        Assert.Equal(4, ring.BorderWidth);
        // The focused "left" is at 100, 330 with a size of 160 by 100. The ring lies 8 further out
        // on each side, which equals the gap of 6 plus half the width of 4: 92, 322, 176, 116.
        Assert.Equal(new UiRect(92, 322, 176, 116), ring.Rect);

        // The point lies inside "name", so the press moves the focus there but takes the ring
        // away.
        f.H.Click(new Vector2(500, 150));
        Assert.Equal("name", f.Current);
        Assert.False(f.Focus.RingVisible);
        Assert.DoesNotContain(f.H.Tree.BuildDrawList().Commands.ToArray(), c => c.Color == new UiColor(1, 2, 3));
    }
}
