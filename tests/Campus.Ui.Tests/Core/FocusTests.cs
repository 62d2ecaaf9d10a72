/*
 * Checks how keyboard focus moves by press, by Tab and by hiding, and that typed text follows it.
 * Form stacks three inputs with the middle one hidden, and the tests feed input events through
 * Frame. Each TextSink keeps its typed text apart from its log of focus, blur and key events.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

public class FocusTests
{
    private static TestTree Form() => new(_ =>
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        foreach (var (name, y) in new[] { ("phone", 0f), ("hidden", 200f), ("password", 400f) })
        {
            // Anchored to the top edge with y pointing up, hence -y. The inputs cover 0 to 150,
            // 200 to 350 and 400 to 550 down the screen.
            var n = new UiNode(name) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), AnchoredPosition = new(0, -y), SizeDelta = new(0, 150) };
            n.AddComponent(new TextSink());
            root.AddChild(n);
        }

        root.Children[1].SetActive(false);
        return root;
    });

    private static TextSink Sink(TestTree t, string name) => t[name].GetComponent<TextSink>()!;

    [Fact]
    public void A_press_focuses_the_input_and_text_goes_only_there()
    {
        var t = Form();
        // The events are handled in order within one frame: the press at y 450 must focus
        // "password" before the text and Enter arrive.
        t.Frame(1.0 / 60, UiInputEvent.Down(new Vector2(500, 450)), UiInputEvent.Up(new Vector2(500, 450)), UiInputEvent.Typed("пароль"), UiInputEvent.KeyPress(UiKey.Enter));
        Assert.Equal("пароль", Sink(t, "password").Typed);
        Assert.Equal(["focus", "key None Enter"], Sink(t, "password").Events);
        Assert.Equal("", Sink(t, "phone").Typed);
    }

    [Fact]
    public void Tab_and_shift_tab_cycle_through_the_shown_inputs()
    {
        var t = Form();
        var order = new List<string>();
        // With no focus, Tab picks "phone", then skips the hidden input to "password" and wraps to
        // "phone"; Shift+Tab wraps backwards to "password".
        foreach (var shift in new[] { false, false, false, true })
        {
            t.Frame(1.0 / 60, UiInputEvent.KeyPress(UiKey.Tab, shift ? UiModifiers.Shift : UiModifiers.None));
            order.Add(((UiComponent)t.Tree.Events.Focused!).Node.Name);
        }

        Assert.Equal(["phone", "password", "phone", "password"], order);
    }

    [Fact]
    public void Pressing_elsewhere_or_hiding_the_input_takes_the_focus_away()
    {
        var t = Form();
        t.Tree.Events.SetFocus(Sink(t, "phone"));
        // At y 1500 there is no input, so the press clears the focus.
        t.Frame(1.0 / 60, UiInputEvent.Down(new Vector2(500, 1500)), UiInputEvent.Up(new Vector2(500, 1500)));
        Assert.Null(t.Tree.Events.Focused);

        t.Tree.Events.SetFocus(Sink(t, "password"));
        t["password"].SetActive(false);
        // Typing after the focused input was hidden must reach nobody and leave the focus empty.
        t.Frame(1.0 / 60, UiInputEvent.Typed("x"));
        Assert.Null(t.Tree.Events.Focused);
        Assert.Equal("", Sink(t, "password").Typed);
        Assert.Equal(["focus", "blur"], Sink(t, "phone").Events);
    }
}
