/*
 * Checks how raw pointer events become clicks, drags and wheel scrolls. Scene puts a clickable row
 * inside a list that takes drags and scrolling, with a separate button below. Events go through
 * Frame, and the tests then read the counters on the receiving components. A press on the row can
 * thus end as a click on the row or as a drag on its parent list.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

public class InputTests
{
    // A scrolling list (drag and wheel) with a button row in it, and a button outside.
    private static TestTree Scene() => new(_ =>
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        // The list fills the upper half of the screen, y 0 to 960, with the row across its top 200
        // pixels.
        var list = new UiNode("list") { AnchorMin = new(0, 0.5f), AnchorMax = new(1, 1), SizeDelta = Vector2.Zero };
        list.AddComponent(new DragTarget());
        list.AddComponent(new Scrollable());
        var row = new UiNode("row") { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 200) };
        row.AddComponent(new TapTarget());
        list.AddChild(row);
        root.AddChild(list);
        var button = new UiNode("button") { AnchorMin = new(0.5f, 0), AnchorMax = new(0.5f, 0), Pivot = new(0.5f, 0), SizeDelta = new(400, 200) };
        button.AddComponent(new TapTarget());
        root.AddChild(button);
        return root;
    });

    private static readonly Vector2 Row = new(540, 100);
    /// <summary>
    /// The centre of the button, which covers x 340 to 740 and y 1720 to 1920, well away from the
    /// list.
    /// </summary>
    private static readonly Vector2 Button = new(540, 1820);

    /// <summary>
    /// Kind 'd' presses, 'm' moves, and any other letter releases.
    /// </summary>
    private static UiInputEvent[] Gesture(params (char Kind, float X, float Y)[] steps) => steps.Select(s => s.Kind switch
    {
        'd' => UiInputEvent.Down(new Vector2(s.X, s.Y)),
        'm' => UiInputEvent.Move(new Vector2(s.X, s.Y)),
        _ => UiInputEvent.Up(new Vector2(s.X, s.Y)),
    }).ToArray();

    /// <summary>
    /// Expected clicks, then drags. The wobble of (8, 6) is 10 pixels long and still clicks, while
    /// a first move of 40 starts a drag. The last case has no move event, so the far release yields
    /// neither.
    /// </summary>
    public static TheoryData<string, UiInputEvent[], int, int> Gestures => new()
    {
        { "press and release in place clicks", Gesture(('d', 540, 100), ('u', 540, 100)), 1, 0 },
        { "a small wobble still clicks", Gesture(('d', 540, 100), ('m', 548, 106), ('u', 548, 106)), 1, 0 },
        { "moving past the threshold drags instead", Gesture(('d', 540, 100), ('m', 540, 140), ('m', 540, 200), ('u', 540, 200)), 0, 1 },
        { "a drag that comes back still does not click", Gesture(('d', 540, 100), ('m', 540, 160), ('m', 540, 100), ('u', 540, 100)), 0, 1 },
        { "releasing off the pressed button does not click", Gesture(('d', 540, 100), ('u', 540, 1820)), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_press_clicks_or_drags(string because, UiInputEvent[] input, int clicks, int drags)
    {
        var t = Scene();
        t.Frame(1.0 / 60, input);
        var row = t["row"].GetComponent<TapTarget>()!;
        var list = t["list"].GetComponent<DragTarget>()!;
        // The drag count is compared twice because each begun drag must also end.
        Assert.True((clicks, drags, drags) == (row.Clicks, list.Begins, list.Ends), $"{because}: {row.Clicks} clicks, {list.Begins} drags");
    }

    [Fact]
    public void A_drag_reports_its_movement()
    {
        var t = Scene();
        t.Frame(1.0 / 60, Gesture(('d', 540, 100), ('m', 540, 150), ('m', 540, 300), ('u', 540, 300)));
        // The 50 pixels of the move that starts the drag count too: from y 100 to 300 makes 200.
        Assert.Equal(new Vector2(0, 200), t["list"].GetComponent<DragTarget>()!.Moved);
    }

    [Fact]
    public void A_button_hidden_while_pressed_does_not_click()
    {
        var t = Scene();
        t.Frame(1.0 / 60, UiInputEvent.Down(Button));
        // The button is hidden between press and release, so the release at the same point must
        // not complete the click.
        t["button"].SetActive(false);
        t.Frame(1.0 / 60, UiInputEvent.Up(Button));
        Assert.Equal(0, t["button"].GetComponent<TapTarget>()!.Clicks);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var t = Scene();
        // The row under the first point does not handle the wheel, so its parent list gets -3. The
        // 5 over the button must not reach the list, or the total would be 2.
        t.Frame(1.0 / 60, UiInputEvent.Scroll(Row, -3), UiInputEvent.Scroll(Button, 5));
        Assert.Equal(-3, t["list"].GetComponent<Scrollable>()!.Total);
    }

    [Fact]
    public void A_handler_error_is_logged_and_the_next_input_still_arrives()
    {
        var t = Scene();
        t["button"].GetComponent<TapTarget>()!.Clicked.AddListener(() => throw new InvalidOperationException("bad click"));
        // Both clicks come in one frame, so the exception from the button must be caught before
        // the row's events are handled.
        t.Frame(1.0 / 60, UiInputEvent.Down(Button), UiInputEvent.Up(Button), UiInputEvent.Down(Row), UiInputEvent.Up(Row));
        Assert.Single(t.Errors);
        Assert.Equal(1, t["row"].GetComponent<TapTarget>()!.Clicks);
    }
}
