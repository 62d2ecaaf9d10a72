/*
 * Checks how a UiTextInput behaves once Multiline is on: wrapping, moving the caret between lines,
 * selecting across them, limits, undo and vertical scrolling. Most tests build a Fixture, which
 * lays out the input and a button in an ElementHarness and focuses the input, then send text, keys
 * or pointer actions through the harness. Results are read back from the input's text, caret and
 * line count, or from the commands of a fresh draw. Caret positions are UTF-16 indices into Text,
 * where a line feed takes one place. The wheel test builds its own tree because it needs a scroll
 * view around the input.
 */
using System.Numerics;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiTextInputMultilineTests
{
    private const UiModifiers Shift = UiModifiers.Shift;
    private const UiModifiers Ctrl = UiModifiers.Control;

    private sealed class Fixture
    {
        /// <summary>
        /// The harness has to run the callback before its constructor returns, because Input and
        /// Submit are assigned inside it and used right after it. Select comes last so that typed
        /// text and keys reach the input.
        /// </summary>
        public Fixture(float width = 500, float height = 400, Action<UiTextInput>? configure = null)
        {
            H = new ElementHarness(root =>
            {
                Input = Add<UiTextInput>(Place(root, "about", 0, 0, width, height), i =>
                {
                    i.Multiline = true;
                    i.FontSize = 40;
                    // Runs after the defaults, so a test can override them.
                    configure?.Invoke(i);
                });
                Submit = Add<UiButton>(Place(root, "save", 0, 600, 200, 100));
            });
            Input.SubmitButton = Submit;
            Input.Select();
        }

        public ElementHarness H { get; }

        public UiTextInput Input { get; private set; } = null!;

        public UiButton Submit { get; private set; } = null!;

        /// <summary>
        /// Draws anew on each call, so the result reflects the input's state at that moment.
        /// </summary>
        public DrawCommand[] Texts() => H.Draw().Where(c => c.Kind == DrawKind.Text).ToArray();
    }

    [Fact]
    public void Long_text_wraps_at_spaces_inside_the_box_one_line_under_the_other()
    {
        var f = new Fixture();
        f.H.Type("I like maths and physics, and on Saturdays I play chess with my friends at school");
        var texts = f.Texts();
        var inner = f.Input.Node.ScreenRect.Width - f.Input.PaddingLeft - f.Input.PaddingRight;

        Assert.True(f.Input.LineCount >= 3);
        Assert.Equal(f.Input.LineCount, texts.Length);
        Assert.All(texts, t => Assert.True(t.Rect.Width <= inner, $"'{t.Text}' is {t.Rect.Width} wide"));
        // A space at a wrap point may not open the next line, or the left edge would look ragged.
        Assert.All(texts.Skip(1), t => Assert.False(t.Text!.StartsWith(' ')));
        Assert.Equal(texts.Select(t => t.Rect.Y).Order(), texts.Select(t => t.Rect.Y));
        // Spaces are removed on both sides because wrapping may drop those at the breaks; the
        // remaining characters must all be drawn, in their order.
        Assert.Equal(string.Concat(texts.Select(t => t.Text)).Replace(" ", "", StringComparison.Ordinal), f.Input.Text.Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_inside_it_and_nothing_is_lost()
    {
        var f = new Fixture(width: 200);
        // There is no space to break at, so the word itself must be split. The lengths of the
        // drawn pieces adding up to 40 shows that no letter was dropped or drawn twice.
        f.H.Type(new string('w', 40));
        Assert.True(f.Input.LineCount > 2);
        Assert.Equal(40, f.Texts().Sum(t => t.Text!.Length));
    }

    [Fact]
    public void Enter_breaks_the_line_instead_of_pressing_the_main_button()
    {
        var f = new Fixture();
        var clicks = 0;
        // The fixture made this button the input's SubmitButton, so a count of 0 shows that Enter
        // went to the text instead.
        f.Submit.OnClick.AddListener(() => clicks++);
        f.H.Type("one");
        f.H.Key(UiKey.Enter);
        f.H.Type("two");
        Assert.Equal(("one\ntwo", 0, 2), (f.Input.Text, clicks, f.Input.LineCount));
        Assert.Equal(["one", "two"], f.Texts().Select(t => t.Text));
    }

    /// <summary>
    /// The lines start at 0, 7 and 10. Up from column 6 meets a line of two letters and stops at
    /// its end, 9. Home goes to the start of the caret's line and Ctrl+Home to the start of the
    /// text. PageUp has fewer lines above than a page holds and ends at 0, not at column 6 of the
    /// first line.
    /// </summary>
    public static TheoryData<UiKey, UiModifiers, int> Moves => new()
    {
        // "abcdef\nab\nabcdef" with the caret at the end of the last line (16)
        { UiKey.Up, UiModifiers.None, 9 },
        { UiKey.Home, UiModifiers.None, 10 },
        { UiKey.Home, UiModifiers.Control, 0 },
        { UiKey.PageUp, UiModifiers.None, 0 },
        { UiKey.Left, UiModifiers.None, 15 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Keys_move_the_caret_by_lines(UiKey key, UiModifiers mods, int caret)
    {
        var f = new Fixture();
        f.Input.Text = "abcdef\nab\nabcdef";
        f.Input.CaretPosition = 16;
        f.H.Key(key, mods);
        Assert.Equal(caret, f.Input.CaretPosition);
    }

    [Fact]
    public void Up_and_down_keep_the_column_where_vertical_moving_began_and_shift_selects()
    {
        var f = new Fixture();
        f.Input.Text = "abcdef\nab\nabcdef";
        f.Input.CaretPosition = 16;
        f.H.Key(UiKey.Up);
        // The first Up stops at 9, column 2 of the short line. The second reaches 6, the end of
        // the first line, only because the starting column 6 is remembered; going by column 2
        // would give 2.
        f.H.Key(UiKey.Up);
        Assert.Equal(6, f.Input.CaretPosition);
        f.H.Key(UiKey.Down);
        // The plain Down returned the caret to 9, before the second line feed. Shift+Down then
        // selects from 9 to 16, so the selection begins with that line feed.
        f.H.Key(UiKey.Down, Shift);
        Assert.Equal((16, "\nabcdef"), (f.Input.CaretPosition, f.Input.SelectedText));
        f.H.Key(UiKey.C, Ctrl);
        Assert.Equal("\nabcdef", f.H.Clipboard.GetText());
    }

    [Fact]
    public void Up_and_down_cross_wrapped_lines_of_one_paragraph()
    {
        // The narrow box wraps text that has no line feeds, so the movement below depends on drawn
        // lines alone.
        var f = new Fixture(width: 220);
        f.H.Type("aaaa bbbb cccc dddd eeee");
        var lines = f.Input.LineCount;
        Assert.True(lines >= 3);
        for (var i = 1; i < lines; i++)
        {
            var before = f.Input.CaretLine;
            f.H.Key(UiKey.Up);
            Assert.Equal(before - 1, f.Input.CaretLine);
        }

        // The caret is on the top line by now, where a further Up goes to the start of the text.
        f.H.Key(UiKey.Up);
        Assert.Equal(0, f.Input.CaretPosition);
    }

    [Fact]
    public void A_click_on_a_lower_line_puts_the_caret_there_and_a_selection_over_lines_is_drawn_on_each()
    {
        var f = new Fixture();
        f.Input.Text = "first\nsecond\nthird";
        f.H.Frame(1);
        var rect = f.Input.Node.ScreenRect;
        var lineHeight = ElementHarness.Measurer.LineHeight(40);
        var left = rect.X + f.Input.PaddingLeft;
        var top = rect.Y + f.Input.PaddingTop;
        // One and a half line heights down is the middle of the second line, and one pixel in is
        // nearest to its start: index 6, after "first" and its line feed.
        f.H.Click(new Vector2(left + 1, top + (lineHeight * 1.5f)));
        Assert.Equal(6, f.Input.CaretPosition);
        // Lets a second pass, so the press that starts the drag is not paired with the click
        // before it as a double click.
        f.H.Frame(1);
        // CaretX(16) is measured within the third line, which starts at 13, so the drag ends after
        // "thi".
        f.H.Drag(new Vector2(left + 1, top + (lineHeight * 0.5f)), new Vector2(left + f.Input.CaretX(16), top + (lineHeight * 2.5f)), 5, 0.3f);
        Assert.Equal("first\nsecond\nthi", f.Input.SelectedText);
        Assert.Equal(3, f.H.Draw().Count(c => c.Kind == DrawKind.Rect && c.Color == f.Input.SelectionColor));
    }

    [Fact]
    public void The_limit_counts_code_units_as_a_counter_does()
    {
        var f = new Fixture(configure: i => i.CharacterLimit = 10);
        // Each emoji takes two UTF-16 units, so five of them fill the limit of 10 and the x is
        // refused.
        f.H.Type("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600x");
        Assert.Equal(10, f.Input.Text.Length);
        f.H.Key(UiKey.Backspace);
        // Backspace removed a whole emoji, leaving 8 units. The line feed makes 9, and the emoji
        // would make 11, so it is left out entirely instead of being cut in half.
        f.H.Type("\n\U0001F600");
        Assert.Equal(9, f.Input.Text.Length);
    }

    [Fact]
    public void Ten_thousand_characters_of_many_lines_scroll_to_the_caret_and_draw_only_visible_lines()
    {
        var f = new Fixture();
        var paragraph = "Line of about me text with emoji \U0001F600 and e\u0301 accents.\n";
        // One paragraph is 52 units, so 200 of them give 10,400 and the cut at 10,000 falls 16
        // units into a paragraph, among plain letters and not inside an emoji.
        f.H.Clipboard.SetText(string.Concat(Enumerable.Repeat(paragraph, 200))[..10_000]);
        f.H.Key(UiKey.V, Ctrl);

        Assert.Equal(10_000, f.Input.Text.Length);
        Assert.True(f.Input.ScrollOffsetY > 0, "the caret at the end is scrolled into view");
        var drawn = f.Texts();
        Assert.InRange(drawn.Length, 1, 20);
        var rect = f.Input.Node.ScreenRect;
        Assert.Contains(drawn, t => t.Rect.Y < rect.Bottom && t.Rect.Y >= rect.Y);

        f.H.Key(UiKey.Home, Ctrl);
        Assert.Equal(0, f.Input.ScrollOffsetY);
        f.H.Key(UiKey.PageDown);
        Assert.True(f.Input.CaretLine > 3);
        // The caret moves since the paste are not undo steps, so one undo takes back the whole
        // paste.
        f.H.Key(UiKey.Z, Ctrl);
        Assert.Equal("", f.Input.Text);
    }

    [Fact]
    public void The_wheel_scrolls_a_tall_text_inside_its_box_and_then_the_list_around_it()
    {
        UiTextInput about = null!, phone = null!;
        UiScrollView list = null!;
        var h = new ElementHarness(root =>
        {
            var view = Place(root, "settings", 0, 0, 1000, 1000);
            var rows = Place(view, "rows", 0, 0, 1000, 3000);
            about = Add<UiTextInput>(Place(rows, "about", 0, 100, 800, 300), i => i.Multiline = true);
            phone = Add<UiTextInput>(Place(rows, "phone", 0, 500, 800, 100));
            list = Add<UiScrollView>(view, s => s.Content = rows);
        });
        about.Text = string.Join("\n", Enumerable.Range(1, 30).Select(i => $"line {i}"));
        h.Draw();
        // How far the list has moved its content up: 0 at the top, growing as it scrolls down.
        float Scrolled() => list.ViewRect.Y - list.ContentRect().Y;

        h.Input(UiInputEvent.Scroll(new Vector2(400, 250), -1));
        Assert.True(about.ScrollOffsetY > 0);
        Assert.Equal(0, Scrolled());
        // Drawing must not pull the view back to the caret, which would cancel the wheel.
        h.Draw();
        Assert.True(about.ScrollOffsetY > 0, "drawing keeps the wheel's scroll");

        // Brings the text to its end, so the next notch has nothing left to scroll there and must
        // reach the list.
        h.Input(UiInputEvent.Scroll(new Vector2(400, 250), -100));
        h.Input(UiInputEvent.Scroll(new Vector2(400, 250), -1));
        Assert.True(Scrolled() > 0, "at the text's end the list scrolls");

        var before = Scrolled();
        // The position is read now because the phone input has moved with the list.
        h.Input(UiInputEvent.Scroll(new Vector2(400, phone.Node.ScreenRect.Center.Y), -1));
        Assert.True(Scrolled() > before, "a one-line input passes the wheel on");
    }

    [Fact]
    public void Random_keys_clicks_and_pastes_over_wrapped_mixed_text_never_fail()
    {
        var f = new Fixture(width: 300, height: 200);
        string[] pastes = ["word ", "\U0001F44D\U0001F3FD", "e\u0301", "\n", "longwordwithoutanyspaceatall", "\r\n\t"];
        UiKey[] keys = [UiKey.Left, UiKey.Right, UiKey.Up, UiKey.Down, UiKey.Home, UiKey.End, UiKey.PageUp, UiKey.PageDown, UiKey.Backspace, UiKey.Delete, UiKey.Enter, UiKey.Z];
        // The fixed seed repeats the same steps on each run, so a failure can be reproduced.
        var random = new Random(7);
        var rect = f.Input.Node.ScreenRect;
        for (var step = 0; step < 1_500; step++)
        {
            switch (random.Next(4))
            {
                case 0:
                    f.H.Clipboard.SetText(pastes[random.Next(pastes.Length)]);
                    f.H.Key(UiKey.V, Ctrl);
                    break;
                case 1:
                    f.H.Click(new Vector2(rect.X + random.Next((int)rect.Width), rect.Y + random.Next((int)rect.Height)));
                    break;
                // Two of the four draws land here, so about half the steps are keys. Z with Ctrl
                // also brings undo and redo into the mix.
                default:
                    var mods = (random.Next(3) == 0 ? Shift : UiModifiers.None) | (random.Next(4) == 0 ? Ctrl : UiModifiers.None);
                    f.H.Key(keys[random.Next(keys.Length)], mods);
                    break;
            }

            // Drawing on one step in ten lets several edits gather between draws.
            if (step % 10 == 0)
            {
                f.H.Draw();
            }

            // Checked after each step, so a caret left inside a surrogate pair or a combined
            // character is caught at the action that caused it.
            Assert.True(f.Input.Editor.IsBoundary(f.Input.CaretPosition));
        }

        Assert.Empty(f.H.Errors);
    }
}
