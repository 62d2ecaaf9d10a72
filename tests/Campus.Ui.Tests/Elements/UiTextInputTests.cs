/*
 * Checks UiTextInput in its one-line form: editing, selection, clipboard, content filters, undo,
 * focus, placeholder, scrolling and drawing. A test usually creates a Fixture, whose first input
 * is focused at once, drives it through the ElementHarness, and compares the text, caret, recorded
 * changes or draw commands. Table-driven tests pair a list of keys with a list of modifiers, index
 * by index. Positions are UTF-16 indices, so an emoji or accented letter spans several of them
 * although the caret must treat it as one character. Tests that need a placeholder or a
 * surrounding list build their own tree.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiTextInputTests
{
    /// <summary>
    /// These have to be constants because the redo test combines them in InlineData, and attribute
    /// arguments must be constant expressions.
    /// </summary>
    private const UiModifiers Shift = UiModifiers.Shift;
    private const UiModifiers Ctrl = UiModifiers.Control;

    private sealed class Fixture
    {
        /// <summary>
        /// The second input gives Tab a place to go. The button is not attached as SubmitButton
        /// here; the test of Enter does that itself.
        /// </summary>
        public Fixture(Action<UiTextInput>? configure = null, float width = 600)
        {
            H = new ElementHarness(root =>
            {
                Input = Add<UiTextInput>(Place(root, "phone", 0, 0, width, 100), i =>
                {
                    i.FontSize = 40;
                    configure?.Invoke(i);
                });
                Second = Add<UiTextInput>(Place(root, "password", 0, 200, width, 100));
                Submit = Add<UiButton>(Place(root, "submit", 0, 400, 200, 100));
            });
            // Subscribed after the tree is built, so changes made by configure are not recorded.
            // The list keeps the text of each notification in order, which lets tests check both
            // the number and the sequence.
            Input.ValueChanged.AddListener(Changes.Add);
            Input.Select();
        }

        public ElementHarness H { get; }

        public UiTextInput Input { get; private set; } = null!;

        public UiTextInput Second { get; private set; } = null!;

        public UiButton Submit { get; private set; } = null!;

        public List<string> Changes { get; } = [];
    }

    [Fact]
    public void Typing_inserts_at_the_caret_and_raises_value_changed_every_edit()
    {
        var f = new Fixture();
        // The four letters arrive in one call and count as one edit. Two Lefts put the caret at 2,
        // the hyphen moves it to 3, and Changes ends with two entries because moving the caret is
        // not a change.
        f.H.Type("Київ");
        f.H.Key(UiKey.Left);
        f.H.Key(UiKey.Left);
        f.H.Type("-");
        Assert.Equal("Ки-їв", f.Input.Text);
        Assert.Equal(3, f.Input.CaretPosition);
        Assert.Equal(["Київ", "Ки-їв"], f.Changes);
    }

    /// <summary>
    /// Shift leaves the anchor where the selection began, so it may lie after the caret. Ctrl+Left
    /// from 11 stops at the start of "world", 6, while Ctrl+Right from 0 stops at the end of
    /// "hello", 5. In the row that ends with a plain Left, the selection from 9 to 11 collapses to
    /// its left edge, 9, without a further step to 8. Select all puts the anchor at 0 and the caret
    /// at 11.
    /// </summary>
    public static TheoryData<string, UiKey[], UiModifiers[], string, int, int> Navigation => new()
    {
        // start text "hello world" with the caret at the end; keys; modifiers; selected text; caret; anchor
        { "hello world", [UiKey.Left, UiKey.Left], [UiModifiers.Shift, UiModifiers.Shift], "ld", 9, 11 },
        { "hello world", [UiKey.Home], [UiModifiers.Shift], "hello world", 0, 11 },
        { "hello world", [UiKey.Home, UiKey.Right], [UiModifiers.None, UiModifiers.Shift], "h", 1, 0 },
        { "hello world", [UiKey.Left], [UiModifiers.Control | UiModifiers.Shift], "world", 6, 11 },
        { "hello world", [UiKey.Home, UiKey.Right], [UiModifiers.None, UiModifiers.Control], "", 5, 5 },
        { "hello world", [UiKey.Left, UiKey.Left, UiKey.Left], [UiModifiers.Shift, UiModifiers.Shift, UiModifiers.None], "", 9, 9 },
        { "hello world", [UiKey.A], [UiModifiers.Control], "hello world", 11, 0 },
        { "hello world", [UiKey.Home, UiKey.End], [UiModifiers.None, UiModifiers.Shift], "hello world", 11, 0 },
    };

    [Theory]
    [MemberData(nameof(Navigation))]
    public void Caret_and_selection_follow_the_keys(string text, UiKey[] keys, UiModifiers[] mods, string selected, int caret, int anchor)
    {
        var f = new Fixture();
        f.H.Type(text);
        // A row must give as many modifiers as keys, since both arrays are read with the same
        // index.
        for (var i = 0; i < keys.Length; i++)
        {
            f.H.Key(keys[i], mods[i]);
        }

        Assert.Equal(selected, f.Input.SelectedText);
        Assert.Equal(caret, f.Input.CaretPosition);
        Assert.Equal(anchor, f.Input.SelectionAnchor);
    }

    /// <summary>
    /// With Ctrl, Backspace deletes back to the start of the word and leaves " world". Ctrl+Delete
    /// takes the space together with the word after it, which leaves "hello".
    /// </summary>
    public static TheoryData<UiKey, UiModifiers, string> Deletions => new()
    {
        // "hello world", caret after "hello" (index 5)
        { UiKey.Backspace, UiModifiers.None, "hell world" },
        { UiKey.Delete, UiModifiers.None, "helloworld" },
        { UiKey.Backspace, UiModifiers.Control, " world" },
        { UiKey.Delete, UiModifiers.Control, "hello" },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void Backspace_and_delete_remove_around_the_caret(UiKey key, UiModifiers mods, string expected)
    {
        var f = new Fixture();
        f.H.Type("hello world");
        // Typing left the caret at 11, so it is moved between "hello" and the space first.
        f.Input.CaretPosition = 5;
        f.H.Key(key, mods);
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Typing_over_a_selection_replaces_it()
    {
        var f = new Fixture();
        f.H.Type("hello world");
        // Selects "world" back from the end, so the typed word must take its place and not be
        // added after it.
        f.H.Key(UiKey.Left, Ctrl | Shift);
        f.H.Type("там");
        Assert.Equal("hello там", f.Input.Text);
        f.H.Key(UiKey.A, Ctrl);
        f.H.Key(UiKey.Backspace);
        Assert.Equal("", f.Input.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var f = new Fixture();
        f.H.Type("abc def");
        // Selects "def" for both the copy and the cut; copying leaves the selection in place,
        // which is why the cut needs no new one.
        f.H.Key(UiKey.Left, Ctrl | Shift);
        f.H.Key(UiKey.C, Ctrl);
        Assert.Equal("def", f.H.Clipboard.GetText());
        f.H.Key(UiKey.X, Ctrl);
        Assert.Equal("abc ", f.Input.Text);
        f.H.Key(UiKey.Home);
        f.H.Key(UiKey.V, Ctrl);
        Assert.Equal("defabc ", f.Input.Text);
        Assert.Equal(3, f.Input.CaretPosition);
        // The carriage return and line feed become one space together, the tab becomes a space,
        // and the bell character is dropped. The paste goes in at 3, between "def" and "abc ".
        f.H.Clipboard.SetText("line1\r\nline2\ttab\u0007");
        f.H.Key(UiKey.V, Ctrl);
        Assert.Equal("defline1 line2 tababc ", f.Input.Text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        var f = new Fixture(i => i.CharacterLimit = 5);
        f.H.Type("abcdefgh");
        Assert.Equal("abcde", f.Input.Text);
        f.H.Type("x");
        Assert.Equal("abcde", f.Input.Text);
        // Selecting all five letters frees their room, so the paste is measured against an empty
        // text and keeps its first five digits. Without the selection the full input would take
        // nothing.
        f.H.Key(UiKey.Home, Shift);
        f.H.Clipboard.SetText("0123456789");
        f.H.Key(UiKey.V, Ctrl);
        Assert.Equal("01234", f.Input.Text);
        // Setting the text from code is cut to the limit as well.
        f.Input.Text = "zzzzzzzz";
        Assert.Equal("zzzzz", f.Input.Text);
    }

    [Fact]
    public void A_password_is_drawn_masked_and_never_copied()
    {
        var f = new Fixture(i => i.ContentType = UiContentType.Password);
        f.H.Type("секрет1");
        Assert.Equal("секрет1", f.Input.Text);
        Assert.Equal("•••••••", f.Input.DisplayText);
        // Single also requires that nothing else on the page draws text, so the real password
        // cannot appear in a second command.
        var text = f.H.Draw().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("•••••••", text.Text);
        // A known value is placed on the clipboard first, so any copy or cut that got through
        // would overwrite it. Cut must leave the text alone too.
        f.H.Clipboard.SetText("keep");
        f.H.Key(UiKey.A, Ctrl);
        f.H.Key(UiKey.C, Ctrl);
        f.H.Key(UiKey.X, Ctrl);
        Assert.Equal("keep", f.H.Clipboard.GetText());
        Assert.Equal("секрет1", f.Input.Text);
    }

    /// <summary>
    /// Some rules depend on the place as well as the character. Integer keeps a minus only at the
    /// start, so "-12-3a4" gives "-1234". Decimal keeps the first dot and drops the second dot and
    /// the comma, so "-1.5.2,7" gives "-1.527". Standard turns a tab or line feed into a space and
    /// drops the other control characters.
    /// </summary>
    public static TheoryData<UiContentType, string, string> Filters => new()
    {
        { UiContentType.Phone, "+38 (050) 123-45-67 abc", "+38 (050) 123-45-67 " },
        { UiContentType.Phone, "тел. 0501234567", " 0501234567" },
        { UiContentType.Integer, "-12-3a4", "-1234" },
        { UiContentType.Decimal, "-1.5.2,7", "-1.527" },
        { UiContentType.Email, "ivan petrenko@mail.ua", "ivanpetrenko@mail.ua" },
        { UiContentType.Name, "Іван-Петро О'Нілл 2", "Іван-Петро О'Нілл " },
        { UiContentType.Alphanumeric, "a-b_c 1", "abc1" },
        { UiContentType.Standard, "a\tb\nc\u0000d\u001b", "a b cd" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Content_types_filter_what_is_typed(UiContentType type, string typed, string expected)
    {
        var f = new Fixture(i => i.ContentType = type);
        // Sends one character at a time, so the filter must judge each against the text already
        // accepted, as it does for the second minus or dot.
        foreach (var c in typed)
        {
            f.H.Type(c.ToString());
        }

        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Ten_thousand_characters_typed_one_by_one_and_pasted_draw_only_what_is_visible()
    {
        var f = new Fixture();
        for (var i = 0; i < 10_000; i++)
        {
            // Calls the input directly, one letter per call, so each letter is an edit of its own
            // and raises its own notification.
            f.Input.OnText(((char)('a' + (i % 26))).ToString());
            if (i % 500 == 0)
            {
                f.H.Draw();
            }
        }

        f.H.Draw();
        Assert.Equal(10_000, f.Input.Text.Length);
        f.H.Clipboard.SetText(new string('Ж', 10_000));
        // Pasting at the start puts the caret after the pasted half, at 10,000 of 20,000, and so
        // in the middle of the text.
        f.H.Key(UiKey.Home);
        f.H.Key(UiKey.V, Ctrl);
        Assert.Equal(20_000, f.Input.Text.Length);
        Assert.Equal(10_000, f.Input.CaretPosition);
        var draw = f.H.Draw();
        f.H.Key(UiKey.End);
        draw = f.H.Draw();
        var shown = draw.Single(c => c.Kind == DrawKind.Text);
        Assert.True(shown.Text!.Length < 200, "only the visible part is drawn");
        // Ten thousand typed letters and one paste; Home, End and drawing add no notifications.
        Assert.Equal(10_001, f.Changes.Count);
    }

    /// <summary>
    /// The thumb with its skin tone takes units 1 to 4, so Left stops at 5 and Backspace removes
    /// all four, leaving the caret at 1. A flag is also four units, so from 8 the caret goes to 4
    /// and then to 0. The family is three emoji held together by joiners, eight units in all, and
    /// is crossed and deleted in one step. An accent typed as a separate code point goes with its
    /// letter.
    /// </summary>
    public static TheoryData<string, UiKey[], UiModifiers[], string, int> Characters => new()
    {
        // typed text; keys; modifiers; text afterwards; caret afterwards
        { "a\U0001F44D\U0001F3FDb", [UiKey.Left, UiKey.Backspace], [UiModifiers.None, UiModifiers.None], "ab", 1 },
        { "caf" + "e\u0301", [UiKey.Backspace], [UiModifiers.None], "caf", 3 },
        { "e\u0301x", [UiKey.Home, UiKey.Delete], [UiModifiers.None, UiModifiers.None], "x", 0 },
        { "\U0001F1FA\U0001F1E6\U0001F1FA\U0001F1E6", [UiKey.Left, UiKey.Left], [UiModifiers.None, UiModifiers.Shift], "\U0001F1FA\U0001F1E6\U0001F1FA\U0001F1E6", 0 },
        { "x\U0001F468\u200D\U0001F469\u200D\U0001F467", [UiKey.Left, UiKey.Right, UiKey.Backspace], [UiModifiers.None, UiModifiers.None, UiModifiers.None], "x", 1 },
        { "ok \U0001F600\U0001F600", [UiKey.Left, UiKey.X], [UiModifiers.Shift, UiModifiers.Control], "ok \U0001F600", 5 },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Emoji_and_accented_letters_of_several_code_points_move_and_delete_as_one_character(string typed, UiKey[] keys, UiModifiers[] mods, string text, int caret)
    {
        var f = new Fixture();
        f.H.Type(typed);
        for (var i = 0; i < keys.Length; i++)
        {
            f.H.Key(keys[i], mods[i]);
        }

        Assert.Equal((text, caret), (f.Input.Text, f.Input.CaretPosition));
        // One past the caret can fall inside a character or beyond the end. In the flag row it is
        // 1, within the first surrogate pair; in the "caf" row it is 4 in a text of length 3. The
        // setter must end on a boundary either way.
        f.Input.CaretPosition = caret + 1;
        Assert.True(f.Input.Editor.IsBoundary(f.Input.CaretPosition), "a caret set from code stands on a boundary");
    }

    [Fact]
    public void A_click_inside_an_emoji_puts_the_caret_beside_it_and_a_drag_selects_it_whole()
    {
        var f = new Fixture();
        f.H.Type("a\U0001F44D\U0001F3FDb");
        var left = f.Input.Node.ScreenRect.X + f.Input.PaddingLeft;
        // Positions 1 and 5 are the two edges of the emoji, so this is the middle of its drawn
        // width. Two pixels to the left the nearer edge is 1, two pixels to the right it is 5,
        // which is why the drag takes in the whole emoji.
        var mid = left + ((f.Input.CaretX(1) + f.Input.CaretX(5)) / 2);
        f.H.Frame(1);
        f.H.Click(new Vector2(mid - 2, 50));
        Assert.Equal(1, f.Input.CaretPosition);
        f.H.Frame(1);
        f.H.Drag(new Vector2(left + 1, 50), new Vector2(mid + 2, 50), 5, 0.3f);
        Assert.Equal("a\U0001F44D\U0001F3FD", f.Input.SelectedText);
    }

    [Fact]
    public void A_password_shows_one_mask_per_character_whatever_its_code_points()
    {
        var f = new Fixture(i => i.ContentType = UiContentType.Password);
        // Five UTF-16 units but three characters: e with its accent, the emoji, and x.
        f.H.Type("e\u0301\U0001F600x");
        Assert.Equal("•••", f.Input.DisplayText);
    }

    [Theory]
    [InlineData(UiKey.Z, Ctrl | Shift)]
    [InlineData(UiKey.Y, Ctrl)]
    public void Ctrl_z_undoes_and_either_redo_chord_redoes_and_each_step_notifies(UiKey redo, UiModifiers redoModifiers)
    {
        var f = new Fixture();
        f.H.Type("abc");
        f.H.Type(" ");
        f.H.Type("def");
        f.H.Key(UiKey.Backspace);
        // Forgets the edits made so far, so that the list checked at the end holds only the two
        // undos and the redo.
        f.Changes.Clear();
        f.H.Key(UiKey.Z, Ctrl);
        Assert.Equal("abc def", f.Input.Text);
        // The first undo brought back the deleted "f". This one removes "def" as a single step and
        // keeps the space, which was typed separately.
        f.H.Key(UiKey.Z, Ctrl);
        Assert.Equal("abc ", f.Input.Text);
        f.H.Key(redo, redoModifiers);
        Assert.Equal(("abc def", 7), (f.Input.Text, f.Input.CaretPosition));
        Assert.Equal(["abc def", "abc ", "abc def"], f.Changes);
    }

    [Fact]
    public void Undo_does_nothing_in_a_read_only_input_and_a_clone_has_its_own_history()
    {
        var f = new Fixture();
        f.H.Type("one");
        // The clone receives the text but an Editor of its own with nothing to undo, so an undo in
        // one input cannot reach into the other.
        var copy = f.Input.Node.Clone(f.H.Root).GetComponent<UiTextInput>()!;
        Assert.Equal("one", copy.Text);
        Assert.NotSame(f.Input.Editor, copy.Editor);
        Assert.False(copy.Editor.CanUndo);
        // Set only after typing, so there is a step that could be undone and the unchanged text
        // proves that it was refused.
        f.Input.ReadOnly = true;
        f.H.Key(UiKey.Z, Ctrl);
        Assert.Equal("one", f.Input.Text);
    }

    [Fact]
    public void Line_breaks_set_or_pasted_into_a_one_line_input_become_spaces()
    {
        var f = new Fixture();
        f.Input.Text = "first\r\nsecond\nthird";
        Assert.Equal("first second third", f.Input.Text);
        // A lone line feed and a lone carriage return each become one space, and they are kept
        // even at the ends of the pasted text.
        f.H.Clipboard.SetText("\nnext\r");
        f.H.Key(UiKey.End);
        f.H.Key(UiKey.V, Ctrl);
        Assert.Equal("first second third next ", f.Input.Text);
        Assert.Single(f.H.Draw(), c => c.Kind == DrawKind.Text);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_the_box()
    {
        var f = new Fixture(width: 300);
        f.H.Type(new string('x', 100));
        Assert.True(f.Input.ScrollOffset > 0);
        // CaretX counts from the start of the text, so the scroll offset is subtracted to get the
        // caret's place inside the box. That place must lie between 0 and the width left by the
        // padding.
        var caretX = f.Input.CaretX(f.Input.CaretPosition) - f.Input.ScrollOffset;
        var inner = 300 - f.Input.PaddingLeft - f.Input.PaddingRight;
        Assert.InRange(caretX, 0, inner);
        f.H.Key(UiKey.Home);
        Assert.Equal(0, f.Input.ScrollOffset);
        var cmds = f.H.Draw();
        // The clip has to come first, or text scrolled past the edge would be drawn outside the
        // box.
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        Assert.Contains(cmds, c => c.Kind == DrawKind.PopClip);
    }

    [Fact]
    public void A_click_places_the_caret_and_a_drag_selects()
    {
        var f = new Fixture();
        f.H.Type("hello world");
        var left = f.Input.Node.ScreenRect.X + f.Input.PaddingLeft;
        var afterHello = left + f.Input.CaretX(5);
        f.H.Frame(1);
        // One pixel past the end of "hello" is still nearest to position 5.
        f.H.Click(new Vector2(afterHello + 1, 50));
        Assert.Equal(5, f.Input.CaretPosition);
        Assert.False(f.Input.HasSelection);
        // Lets a second pass so that the coming press does not join the click above into a double
        // click, which would select by word.
        f.H.Frame(1);
        f.H.Drag(new Vector2(left + 1, 50), new Vector2(afterHello + 1, 50), 5, 0.3f);
        Assert.Equal("hello", f.Input.SelectedText);
    }

    [Fact]
    public void A_double_click_selects_a_word()
    {
        var f = new Fixture();
        f.H.Type("hello world");
        f.H.Frame(1);
        // Position 8 lies inside "world", between "o" and "r", so the whole word can only come
        // from word selection.
        var x = f.Input.Node.ScreenRect.X + f.Input.PaddingLeft + f.Input.CaretX(8);
        f.H.Click(new Vector2(x, 50));
        // No frame time passes between the two clicks, which makes them a double click.
        f.H.Click(new Vector2(x, 50));
        Assert.Equal("world", f.Input.SelectedText);
    }

    [Fact]
    public void The_caret_blinks_on_the_tree_clock_and_shows_after_each_edit()
    {
        var f = new Fixture();
        f.H.Type("a");
        Assert.True(f.Input.CaretVisible);
        // Since the edit the clock has run 0.6, then 1.1, then 1.7 seconds, which must find the
        // caret hidden, shown and hidden again. Typing while it is hidden has to show it at once,
        // so users see where they write.
        f.H.Frame(0.6f);
        Assert.False(f.Input.CaretVisible);
        f.H.Frame(0.5f);
        Assert.True(f.Input.CaretVisible);
        f.H.Frame(0.6f);
        Assert.False(f.Input.CaretVisible);
        f.H.Type("b");
        Assert.True(f.Input.CaretVisible);
        // The caret is recognised among the drawn rectangles by its width.
        Assert.Contains(f.H.Draw(), c => c.Kind == DrawKind.Rect && c.Rect.Width == f.Input.CaretWidth);
    }

    [Fact]
    public void Tab_and_shift_tab_move_the_focus_between_inputs()
    {
        var f = new Fixture();
        Assert.True(f.Input.IsFocused);
        f.H.Key(UiKey.Tab);
        Assert.True(f.Second.IsFocused);
        Assert.False(f.Input.IsFocused);
        // Shows that typed text follows the focus, beyond the flag having changed.
        f.H.Type("x");
        Assert.Equal("x", f.Second.Text);
        f.H.Key(UiKey.Tab, Shift);
        Assert.True(f.Input.IsFocused);
    }

    [Fact]
    public void Enter_clicks_the_submit_button()
    {
        var f = new Fixture();
        f.Input.SubmitButton = f.Submit;
        var clicks = 0;
        string? submitted = null;
        f.Submit.OnClick.AddListener(() => clicks++);
        f.Input.Submitted.AddListener(s => submitted = s);
        f.H.Type("0501234567");
        f.H.Key(UiKey.Enter);
        // Enter both clicks the button and raises Submitted with the current text; the text itself
        // stays and gains no line break.
        Assert.Equal(1, clicks);
        Assert.Equal("0501234567", submitted);
        Assert.Equal("0501234567", f.Input.Text);
    }

    [Fact]
    public void The_placeholder_shows_while_empty()
    {
        UiTextInput input = null!;
        UiLabel hint = null!;
        UiTextInput own = null!;
        // Covers two kinds of placeholder. The first is a label in a child node, which the input
        // shows or hides by switching that node. The second is a string that the input draws
        // itself, so it is looked for among the draw commands.
        var h = new ElementHarness(root =>
        {
            input = Add<UiTextInput>(Place(root, "in", 0, 0, 400, 100));
            hint = Add<UiLabel>(Place(input.Node, "hint", 0, 0, 400, 100), l => l.Text = "Телефон");
            input.Placeholder = hint;
            own = Add<UiTextInput>(Place(root, "own", 0, 200, 400, 100), i => i.PlaceholderText = "Пароль");
        });
        Assert.True(hint.Node.ActiveSelf);
        input.Text = "1";
        Assert.False(hint.Node.ActiveSelf);
        input.Text = "";
        Assert.True(hint.Node.ActiveSelf);
        Assert.Contains(h.Draw(), c => c.Kind == DrawKind.Text && c.Text == "Пароль");
        own.Text = "x";
        Assert.DoesNotContain(h.Draw(), c => c.Kind == DrawKind.Text && c.Text == "Пароль");
    }

    [Fact]
    public void Clearing_from_code_after_select_notifies_once()
    {
        var f = new Fixture();
        f.H.Type("abc");
        f.Changes.Clear();
        f.Input.Select();
        f.Input.Text = "";
        // The text is already empty, so this assignment changes nothing and must not notify again.
        f.Input.Text = "";
        Assert.Equal([""], f.Changes);
        Assert.Equal(0, f.Input.CaretPosition);
    }

    [Fact]
    public void A_hidden_input_loses_the_focus_and_takes_no_keys()
    {
        var f = new Fixture();
        f.Input.Node.SetActive(false);
        // The input was focused by the fixture; hiding it must take the focus away, or the letter
        // would land in a field nobody can see.
        f.H.Type("x");
        Assert.Equal("", f.Input.Text);
        Assert.False(f.Input.IsFocused);
    }

    [Fact]
    public void Text_is_drawn_at_measured_positions()
    {
        var f = new Fixture();
        f.H.Type("Ж");
        var cmd = f.H.Draw().Single(c => c.Kind == DrawKind.Text);
        // The input starts at x 0 and nothing is scrolled, so the text begins exactly at the left
        // padding. The last argument is the number of decimal places compared.
        Assert.Equal(f.Input.PaddingLeft, cmd.Rect.X, 3);
        Assert.Equal(Measurer.MeasureWidth("Ж", 40, UiFontStyle.Regular), f.Input.CaretX(1), 3);
    }

    [Fact]
    public void A_vertical_drag_on_an_input_inside_a_list_scrolls_the_list()
    {
        UiScrollView list = null!;
        UiTextInput input = null!;
        var h = new ElementHarness(root =>
        {
            var view = Place(root, "form", 0, 0, 1000, 1000);
            var content = Place(view, "fields", 0, 0, 1000, 3000);
            input = Add<UiTextInput>(Place(content, "name", 0, 400, 1000, 120));
            list = Add<UiScrollView>(view, s => s.Content = content);
        });
        input.Text = "Тарас";
        // Starts inside the input and goes 300 up but only 5 sideways, so the list must win the
        // gesture over text selection. Asking for more than 200 leaves room for movement spent
        // before the list takes over.
        h.Drag(new Vector2(500, 460), new Vector2(505, 160), 10, 1f);
        Assert.True(list.ViewRect.Y - list.ContentRect().Y > 200);
        Assert.False(input.HasSelection);
        Assert.False(list.IsDragging);
    }
}
