/*
 * Checks when a button clicks, how its state tints the box on its node, and what a clone takes
 * along. Fixture loads two buttons side by side, a with a box and b without, and counts their
 * clicks through listeners. Tests send pointer input through the harness, which runs a frame per
 * Input call, so a press and its release fall in separate frames; they then read the counters or
 * the box's DrawColor.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiButtonTests
{
    private sealed class Fixture
    {
        public Fixture()
        {
            // The builder runs inside the harness constructor, which loads the tree, so A and B
            // are set before the listeners are added below.
            H = new ElementHarness(root =>
            {
                A = Add<UiButton>(Place(root, "a", 0, 0, 200, 100));
                Add<UiBox>(A.Node);
                B = Add<UiButton>(Place(root, "b", 300, 0, 200, 100));
            });
            A.OnClick.AddListener(() => ClicksA++);
            B.OnClick.AddListener(() => ClicksB++);
        }

        public ElementHarness H { get; }

        public UiButton A { get; private set; } = null!;

        public UiButton B { get; private set; } = null!;

        public int ClicksA { get; set; }

        public int ClicksB { get; set; }
    }

    /// <summary>
    /// Centres of the two buttons: a spans x 0 to 200 and b 300 to 500, both y 0 to 100.
    /// </summary>
    private static readonly Vector2 InA = new(100, 50);
    private static readonly Vector2 InB = new(400, 50);

    [Fact]
    public void Press_and_release_on_the_button_clicks_once()
    {
        var f = new Fixture();
        f.H.Click(InA);
        Assert.Equal(1, f.ClicksA);
        Assert.Equal(0, f.ClicksB);
    }

    [Fact]
    public void Release_on_another_button_clicks_neither()
    {
        var f = new Fixture();
        f.H.Input(UiInputEvent.Down(InA));
        f.H.Input(UiInputEvent.Up(InB));
        Assert.Equal(0, f.ClicksA);
        Assert.Equal(0, f.ClicksB);
    }

    [Fact]
    public void Release_outside_after_moving_away_does_not_click()
    {
        var f = new Fixture();
        f.H.Input(UiInputEvent.Down(InA));
        f.H.Input(UiInputEvent.Move(new Vector2(100, 600)));
        f.H.Input(UiInputEvent.Up(new Vector2(100, 600)));
        Assert.Equal(0, f.ClicksA);
    }

    [Fact]
    public void A_covering_box_takes_the_press()
    {
        var f = new Fixture();
        // Added after the buttons, so it lies on top of them; the frame that follows lays it out
        // before the click.
        var cover = Place(f.H.Root, "cover", 0, 0, 1080, 1920);
        Add<UiBox>(cover, b => b.Color = new UiColor(0, 0, 0, 100));
        f.H.Frame();
        f.H.Click(InA);
        Assert.Equal(0, f.ClicksA);
        cover.GetComponent<UiBox>()!.RaycastTarget = false;
        f.H.Click(InA);
        Assert.Equal(1, f.ClicksA);
    }

    [Fact]
    public void A_hidden_or_disabled_button_does_not_click()
    {
        var f = new Fixture();
        f.A.Node.SetActive(false);
        f.H.Frame();
        f.H.Click(InA);
        Assert.Equal(0, f.ClicksA);
        f.A.Node.SetActive(true);
        f.A.Interactable = false;
        f.H.Frame();
        f.H.Click(InA);
        Assert.Equal(0, f.ClicksA);
        // A direct Click call obeys Interactable too.
        f.A.Click();
        Assert.Equal(0, f.ClicksA);
        f.A.Interactable = true;
        f.A.Click();
        Assert.Equal(1, f.ClicksA);
    }

    [Fact]
    public void Looks_follow_hover_press_and_disabled_as_a_tint()
    {
        var f = new Fixture();
        var box = f.A.Node.GetComponent<UiBox>()!;
        box.Color = new UiColor(200, 100, 50);
        f.A.HoverColor = new UiColor(128, 128, 128);
        f.A.PressedColor = new UiColor(0, 0, 0);
        f.H.Input(UiInputEvent.Move(InA));
        Assert.Equal(UiSelectableState.Hovered, f.A.State);
        // The tint multiplies each channel: 200 * 128 / 255 is 100, 100 gives 50 and 50 gives 25.
        Assert.Equal(new UiColor(100, 50, 25), box.DrawColor);
        f.H.Input(UiInputEvent.Down(InA));
        Assert.Equal(UiSelectableState.Pressed, f.A.State);
        Assert.Equal(new UiColor(0, 0, 0), box.DrawColor);
        f.H.Input(UiInputEvent.Up(InA));
        f.H.Input(UiInputEvent.Move(new Vector2(900, 900)));
        Assert.Equal(UiSelectableState.Normal, f.A.State);
        Assert.Equal(new UiColor(200, 100, 50), box.DrawColor);
        f.A.Interactable = false;
        // The box is opaque, so multiplying by the tint leaves DisabledColor's own alpha. No frame
        // runs in between, so the change must show at once.
        Assert.Equal(f.A.DisabledColor.A * 255 / 255, box.DrawColor.A);
    }

    [Fact]
    public void Listeners_set_by_code_survive_a_clone_and_the_clone_clicks_on_its_own()
    {
        var f = new Fixture();
        var copy = f.A.Node.Clone(f.H.Root);
        // Moves the copy 500 down, to y 500 to 600, so a click at (100, 550) hits it and not the
        // first button.
        copy.AnchoredPosition = new Vector2(0, -500);
        f.H.Frame();
        f.H.Click(new Vector2(100, 550));
        // The copied listener still adds to ClicksA; once the copy's listeners are removed, its
        // click adds nothing and a's own click makes 2.
        Assert.Equal(1, f.ClicksA);
        copy.GetComponent<UiButton>()!.OnClick.RemoveAllListeners();
        f.H.Click(new Vector2(100, 550));
        f.H.Click(InA);
        Assert.Equal(2, f.ClicksA);
    }

    /// <summary>
    /// A null sets no hover colour. The other rows use pale ones that multiply to little or no
    /// change, white on white being none, so a plain tint would fall short of 8 percent.
    /// </summary>
    public static TheoryData<string, string?> Colours => new()
    {
        { "#FFFFFF", null }, { "#2F6BFF", null }, { "#111827", null }, { "#808080", null }, { "#F4F6FB", null }, { "#E53935", null },
        { "#FFFFFF", "#FFFFFF" }, { "#FFFFFF", "#F4F6FB" }, { "#FFFFFF", "#EEF2FF" }, { "#111827", "#F7F9FC" }, { "#2F6BFF", "#E6ECFF" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Hovering_changes_the_lightness_by_at_least_8_percent_even_with_a_faint_hover_colour(string colour, string? hoverColour)
    {
        var f = new Fixture();
        var box = f.A.Node.GetComponent<UiBox>()!;
        box.Color = UiColor.Parse(colour);
        box.OutlineColor = UiColor.Parse(colour);
        f.A.HoverColor = hoverColour is null ? null : UiColor.Parse(hoverColour);
        f.H.Input(UiInputEvent.Move(InA));
        var hovered = box.DrawColor;
        f.H.Input(UiInputEvent.Move(new Vector2(900, 900)));

        // Takes the absolute difference because white can only get darker, while a dark colour may
        // get lighter.
        Assert.True(MathF.Abs(hovered.Lightness - box.Color.Lightness) >= 0.08f, $"{colour} hovered is {hovered}");
        Assert.Equal(box.Color, box.DrawColor);
        Assert.Equal(box.Color.A, hovered.A);
    }
}
