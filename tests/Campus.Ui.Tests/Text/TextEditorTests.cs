/*
 * Tests TextEditor, whose positions count UTF-16 code units but must always stand between whole
 * visible characters, even when one is made of several code points. The tests drive the public
 * calls for moving, selecting, inserting, deleting and undoing, then compare text, caret and
 * selection. Tables cover single steps, limits and cleaning; the last two tests make long runs of
 * edits and check the boundary rule after every one. Undo history belongs to the editor, so each
 * test starts with a new one.
 */
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Text;

public class TextEditorTests
{
    private const string ThumbsUp = "\U0001F44D\U0001F3FD"; // a thumb with a skin tone: two code points, four code units
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // three people joined: eight code units
    private const string Flag = "\U0001F1FA\U0001F1E6"; // two regional indicators
    private const string EAcute = "e\u0301"; // e and a combining acute accent

    /// <summary>
    /// Multiline is switched on before SetText so that line breaks in the text can stay. Without a
    /// caret argument the caret goes to the end.
    /// </summary>
    private static TextEditor With(string text, int? caret = null)
    {
        var e = new TextEditor { Multiline = true };
        e.SetText(text);
        e.MoveTo(caret ?? text.Length);
        return e;
    }

    // Each text is written as its characters; stepping right from 0 must stop exactly after each one.
    public static TheoryData<string[]> Characters => new()
    {
        { ["a", ThumbsUp, "b"] },
        { [EAcute, "x", EAcute] },
        { ["x", Family, "y"] },
        { [Flag, Flag] },
        { ["\u1100\u1161\u11A8", "a"] }, // a Hangul syllable written as three jamo
        { ["\r\n", "z"] },
        { ["Ж", "о", "\u0438\u0306"] }, // й written as и and a combining breve
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Steps_left_and_right_cross_one_whole_character(string[] characters)
    {
        var text = string.Concat(characters);
        var e = With(text, 0);
        // Running sums of the lengths give the expected stops. For a, thumb, b the lengths 1, 4, 1
        // give 1, 5, 6.
        var ends = new List<int>();
        var at = 0;
        foreach (var c in characters)
        {
            at += c.Length;
            ends.Add(at);
        }

        var right = new List<int>();
        for (var i = 0; i < characters.Length; i++)
        {
            e.Step(right: true, word: false, extend: false);
            right.Add(e.Caret);
        }

        var left = new List<int>();
        for (var i = 0; i < characters.Length; i++)
        {
            e.Step(right: false, word: false, extend: false);
            left.Add(e.Caret);
        }

        Assert.Equal(ends, right);
        // Going left meets the same stops backwards without the last one, where the caret already
        // stands, and ends at 0: 5, 1, 0 for the example above.
        Assert.Equal(ends.Take(ends.Count - 1).Reverse().Append(0), left);
    }

    /// <summary>
    /// The carets are code unit offsets. In the first row the thumb takes units 1 to 4, so 5 is the
    /// end of the text and one Backspace must remove four units.
    /// </summary>
    public static TheoryData<string, int, bool, string> Deletions => new()
    {
        // text, caret, forward, text after one Backspace (false) or Delete (true)
        { "a" + ThumbsUp, 5, false, "a" },
        { "x" + Family + "y", 9, false, "xy" },
        { EAcute + "x", 0, true, "x" },
        { "ab" + Flag, 6, false, "ab" },
        { Flag + Flag, 4, true, Flag },
        { "caf" + EAcute, 5, false, "caf" },
    };

    [Theory]
    [MemberData(nameof(Deletions))]
    public void Backspace_and_delete_remove_one_whole_character(string text, int caret, bool forward, string expected)
    {
        var e = With(text, caret);
        // The return value tells whether anything was removed.
        Assert.True(e.Delete(forward, word: false));
        Assert.Equal(expected, e.Text);
        Assert.True(e.IsBoundary(e.Caret));
    }

    /// <summary>
    /// The thumb fills units 0 to 3, so indexes 1 to 3 fall inside it and go back to 0, while 4 is
    /// already a boundary.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 4)]
    public void A_caret_put_inside_a_character_stands_before_it(int index, int expected)
    {
        var e = With(ThumbsUp + "z");
        e.MoveTo(index);
        Assert.Equal(expected, e.Caret);
        // A selection start is moved in the same way: from 2 to 5 selects the thumb and z, from 4
        // to 5 only z.
        e.Select(index, 5);
        Assert.Equal((ThumbsUp + "z")[expected..], e.SelectedText);
    }

    [Fact]
    public void Selecting_over_emoji_and_accents_takes_whole_characters()
    {
        // The text has 3 + 8 + 2 = 13 units. The anchor stays at 13 while the caret goes to 11,
        // then 3, then by a word to 0.
        var e = With("ok " + Family + EAcute);
        e.Step(right: false, word: false, extend: true);
        Assert.Equal(EAcute, e.SelectedText);
        e.Step(right: false, word: false, extend: true);
        Assert.Equal(Family + EAcute, e.SelectedText);
        e.Step(right: false, word: true, extend: true);
        Assert.Equal("ok " + Family + EAcute, e.SelectedText);
    }

    [Fact]
    public void Word_moves_treat_accented_letters_made_of_several_code_points_as_letters()
    {
        // The accented e is two units, so the first word ends at 3 + 2 = 5. Index 8 is the dotless
        // i, whose diaeresis follows as a separate code point; neither may split the word, which
        // runs from 6 to 12.
        var text = "caf" + EAcute + " na\u0131\u0308ve";
        var e = With(text, 0);
        e.Step(right: true, word: true, extend: false);
        Assert.Equal(5, e.Caret);
        e.SelectWordAt(8);
        Assert.Equal("na\u0131\u0308ve", e.SelectedText);
    }

    /// <summary>
    /// Whole characters are taken in order until one does not fit. In the third row one unit is
    /// free: the accented e needs two, and the x behind it is not taken in its place. A limit of 0
    /// means no limit.
    /// </summary>
    public static TheoryData<int, string, string, string> Limits => new()
    {
        // limit in UTF-16 code units, text before, inserted, text after
        { 3, "ab", ThumbsUp, "ab" },
        { 4, "ab", EAcute, "ab" + EAcute },
        { 3, "ab", EAcute + "x", "ab" },
        { 6, "", Flag + Flag, Flag },
        { 5, "", "a" + Family, "a" },
        { 0, "", new string('x', 10_000), new string('x', 10_000) },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_limit_counts_code_units_and_never_cuts_a_character(int limit, string before, string inserted, string expected)
    {
        var e = With(before);
        e.CharacterLimit = limit;
        e.Insert(inserted);
        Assert.Equal(expected, e.Text);
        // SetText has to cut at the same place as Insert when it gets the joined text.
        e.SetText(before + inserted);
        Assert.Equal(expected, e.Text);
    }

    /// <summary>
    /// CR LF counts as one break, and a lone CR and U+2028 are breaks too. A break becomes a line
    /// feed in a multiline editor and a space otherwise; a tab is a space in both. Control
    /// characters and U+FEFF disappear.
    /// </summary>
    [Theory]
    [InlineData(false, "one\r\ntwo\nthree\rfour\u2028five\tsix", "one two three four five six")]
    [InlineData(true, "one\r\ntwo\nthree\rfour\u2028five\tsix", "one\ntwo\nthree\nfour\nfive six")]
    [InlineData(false, "a\u0000b\u001b\uFEFFcd", "abcd")]
    [InlineData(true, "\U0001F600\u0007", "\U0001F600")]
    public void Pasted_text_is_cleaned_with_line_breaks_kept_only_on_several_lines(bool multiline, string pasted, string expected)
    {
        var e = new TextEditor { Multiline = multiline };
        Assert.Equal(expected, e.Clean(pasted));
    }

    [Fact]
    public void Halves_of_surrogate_pairs_are_dropped()
    {
        var e = new TextEditor();
        // The lone high half, the lone low half and the half at the very end go; the complete pair
        // stays.
        Assert.Equal("ab\U0001F600", e.Clean("a\uD800b\uDC00\U0001F600\uD83D"));
    }

    [Fact]
    public void Undo_takes_back_typing_a_word_at_a_time_and_redo_brings_it_again()
    {
        var e = With("");
        foreach (var c in "hello world")
        {
            e.Insert(c.ToString(), typing: true);
        }

        // The space is undone with the word after which it was typed only in the second step, so
        // the first undo leaves it standing with the caret at 6.
        Assert.True(e.Undo());
        Assert.Equal(("hello ", 6), (e.Text, e.Caret));
        Assert.True(e.Undo());
        Assert.Equal(("", 0), (e.Text, e.Caret));
        Assert.False(e.Undo());
        Assert.True(e.Redo());
        Assert.True(e.Redo());
        Assert.Equal(("hello world", 11), (e.Text, e.Caret));
        Assert.False(e.Redo());
    }

    [Fact]
    public void A_run_of_backspaces_undoes_as_one_and_a_caret_move_ends_the_run()
    {
        var e = With("abcdef");
        e.Delete(false, false);
        e.Delete(false, false);
        // Ends the first run at abcd with the caret at 4. The next Backspace removes the a and is
        // a separate undo step, although it is the same kind of edit.
        e.MoveTo(1);
        e.Delete(false, false);
        Assert.Equal("bcd", e.Text);
        e.Undo();
        Assert.Equal(("abcd", 1), (e.Text, e.Caret));
        e.Undo();
        Assert.Equal(("abcdef", 6), (e.Text, e.Caret));
    }

    [Fact]
    public void Undo_restores_the_selection_a_paste_replaced_and_a_new_edit_drops_the_redo()
    {
        var e = With("keep this");
        e.Select(5, 9);
        e.Insert("that");
        e.Undo();
        Assert.Equal(("keep this", "this"), (e.Text, e.SelectedText));
        // Undo brought back the selection of "this", so the typed x replaces it. Being a new edit,
        // it also discards the paste that could have been redone.
        e.Insert("x", typing: true);
        Assert.False(e.CanRedo);
        Assert.Equal("keep x", e.Text);
    }

    [Fact]
    public void Text_set_from_code_starts_a_new_history()
    {
        var e = With("");
        e.Insert("typed", typing: true);
        // Clears the history as well, so undo cannot go back to the typed text.
        e.SetText("loaded");
        Assert.False(e.CanUndo);
        Assert.False(e.Undo());
        Assert.Equal("loaded", e.Text);
    }

    [Fact]
    public void A_joiner_typed_between_two_emoji_keeps_the_caret_on_a_boundary()
    {
        var e = With("\U0001F468\U0001F469", 2);
        // The joiner fuses both emoji into one character of 2 + 1 + 2 = 5 units. Position 3, just
        // behind the inserted unit, is now inside it, so the caret has to go on to 5.
        e.Insert("\u200D", typing: true);
        Assert.Equal(5, e.Caret);
        Assert.True(e.IsBoundary(e.Caret));
    }

    [Fact]
    public void Ten_thousand_characters_of_emoji_and_accents_edit_without_breaking_a_character()
    {
        // One repeat has 4 + 2 + 3 + 8 = 17 units. The slice holds 588 repeats, 9,996 units, plus
        // one thumb, so it ends on a character edge.
        var text = string.Concat(Enumerable.Repeat(ThumbsUp + EAcute + "ab " + Family, 700))[..10_000];
        var e = new TextEditor { CharacterLimit = 10_000 };
        e.SetText(text);
        Assert.True(e.Length <= 10_000 && e.IsBoundary(e.Length));
        // 5,000 is two units into a thumb that starts at 294 * 17 = 4,998, so the edits start from
        // a snapped caret.
        e.MoveTo(5_000);
        for (var i = 0; i < 200; i++)
        {
            // Alternates Delete and Backspace, and removes a whole word on every third turn.
            e.Delete(forward: i % 2 == 0, word: i % 3 == 0);
            Assert.True(e.IsBoundary(e.Caret));
        }

        // Undoing until nothing is left must bring back the full starting text, so the history has
        // to hold all 200 deletions.
        while (e.Undo())
        {
        }

        Assert.Equal(TextEditor.Cut(text, 10_000), e.Text);
    }

    [Theory]
    [InlineData(1, false, 150)]
    [InlineData(2, true, 150)]
    [InlineData(3, true, 2_000)]
    [InlineData(4, false, 2_000)]
    public void Random_edits_over_mixed_characters_keep_every_position_on_a_boundary_and_undo_and_redo_retrace_them(int seed, bool multiline, int steps)
    {
        // The bare accent and the joiner can merge with whatever stands beside them, so an insert
        // may move character boundaries around it.
        string[] pieces = ["a", "Ж", " ", "\n", ThumbsUp, Family, Flag, EAcute, "\u0301", "\u200D", "\r\n", "xy z"];
        // A fixed seed makes a failing run repeatable; the step number in the message then leads
        // to the edit.
        var random = new Random(seed);
        // Seeds 3 and 4 run with a limit of 40 units, seeds 1 and 2 without one. The starting text
        // has 14 units and fits either way.
        var e = new TextEditor { Multiline = multiline, CharacterLimit = seed >= 3 ? 40 : 0 };
        e.SetText(e.Clean("start " + Family));
        var start = e.Text;
        for (var step = 0; step < steps; step++)
        {
            switch (random.Next(9))
            {
                case 0 or 1 or 2:
                    e.Insert(e.Clean(pieces[random.Next(pieces.Length)]), typing: random.Next(2) == 0);
                    break;
                case 3:
                    e.Delete(random.Next(2) == 0, random.Next(3) == 0);
                    break;
                case 4:
                    // Reaches from -2 to two past the end, so positions out of range must be
                    // accepted and still leave the caret on a boundary.
                    e.MoveTo(random.Next(-2, e.Length + 3), random.Next(2) == 0);
                    break;
                case 5:
                    e.Step(random.Next(2) == 0, random.Next(3) == 0, random.Next(2) == 0);
                    break;
                case 6:
                    // The two ends are drawn independently, so selections may be empty or run
                    // backwards.
                    e.Select(random.Next(e.Length + 1), random.Next(e.Length + 1));
                    break;
                case 7:
                    e.Undo();
                    break;
                default:
                    e.Redo();
                    break;
            }

            Assert.True(e.IsBoundary(e.Caret) && e.IsBoundary(e.Anchor), $"step {step}: caret {e.Caret}, anchor {e.Anchor} in {e.Text.Length}");
            Assert.True(e.CharacterLimit == 0 || e.Length <= e.CharacterLimit);
            Assert.True(multiline || !e.Text.Contains('\n', StringComparison.Ordinal));
        }

        // The random steps may stop in the middle of the history. Redoing everything first makes
        // end the newest state, so that the undo loop below walks the whole history.
        while (e.Redo())
        {
        }

        var end = e.Text;
        var undone = 0;
        while (e.Undo())
        {
            undone++;
            Assert.True(e.IsBoundary(e.Caret) && e.IsBoundary(e.Anchor));
        }

        // Short runs fit the history whole; long ones keep its newest steps.
        if (steps < 200)
        {
            Assert.Equal(start, e.Text);
        }

        // Counts back down, so undone returns to 0 only if there are as many redo steps as there
        // were undo steps.
        while (e.Redo())
        {
            undone--;
        }

        Assert.Equal((end, 0), (e.Text, undone));
    }
}
