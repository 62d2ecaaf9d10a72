/*
 * Guards the full card against very long server texts. One test serves texts far over
 * ScreenText.MaxLength and checks that the label is cut with an ellipsis while the model's record
 * keeps the whole string. The other serves a single unbroken word and checks the label's line
 * layout. Both show the hidden full card and step a frame before reading the label.
 */
using Campus.App.Enums;
using Campus.App.Helpers;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

public sealed class LongLessonTextTests
{
    private const string TodayPath = "/users/self/schedule/today";

    public static TheoryData<string, SScheduleEnum.sScheduleEnum, string> LongTexts => new()
    {
        { "description", SScheduleEnum.sScheduleEnum.lesson_description, new string('w', 200_000) },
        { "description", SScheduleEnum.sScheduleEnum.lesson_description, string.Concat(Enumerable.Repeat("Bring a ruler. ", 20_000)) },
        { "teacher_name", SScheduleEnum.sScheduleEnum.lesson_teacher_name, new string('T', 50_000) },
        // The cut falls inside a pair: the whole pair goes, never half of it.
        { "name", SScheduleEnum.sScheduleEnum.lesson_title, "a" + string.Concat(Enumerable.Repeat("\U0001F1FA\U0001F1E6", 5_000)) },
    };

    [Theory]
    [MemberData(nameof(LongTexts))]
    public async Task A_long_server_text_is_cut_on_the_card_with_an_ellipsis_and_kept_whole_in_the_record(string key, SScheduleEnum.sScheduleEnum kind, string text)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: (key, text))));
        await t.OpenToday();
        var full = t.TodayCards[1];
        full.SetActive(true);
        t.Host.Step();

        var label = Element(full, kind).GetComponent<UiLabel>()!;
        Assert.EndsWith("…", label.Text, StringComparison.Ordinal);
        // The extra character allowed is the ellipsis, which is added after the cut.
        Assert.True(label.Text.Length <= ScreenText.MaxLength + 1, $"the card holds {label.Text.Length} characters");
        Assert.StartsWith(label.Text[..^1], text, StringComparison.Ordinal);
        // The character before the ellipsis must not be the first half of a surrogate pair, which
        // would be an invalid text on its own.
        Assert.False(char.IsHighSurrogate(label.Text[^2]));
        // The lower bound stops a cut that takes far too much. A flag is four UTF-16 units, so
        // dropping a split one loses at most three, and with the ellipsis at least MaxLength - 2
        // characters remain.
        Assert.True(label.Text.Length > ScreenText.MaxLength - 4, $"the card holds only {label.Text.Length} characters");
        var record = t.Model.sScheduleTodResData[0];
        Assert.Equal(text, key switch { "description" => record.description, "teacher_name" => record.teacher_name, _ => record.name });
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task A_description_of_one_long_word_wraps_inside_the_word_on_the_full_card()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: ("description", new string('w', 3_000)))));
        await t.OpenToday();
        var full = t.TodayCards[1];
        full.SetActive(true);
        t.Host.Step();

        var label = Element(full, SScheduleEnum.sScheduleEnum.lesson_description).GetComponent<UiLabel>()!;
        var layout = label.CurrentLayout!;
        Assert.True(layout.LineCount > 10, $"{layout.LineCount} lines");
        // The small margin absorbs floating-point rounding in the measured widths.
        Assert.True(layout.Width <= label.Node.Width + 0.01f, $"a line {layout.Width} wide in a label {label.Node.Width} wide");
        // Joining the lines again must give back the 3,000 letters, so breaking inside the word
        // neither loses a letter nor adds a hyphen.
        Assert.Equal(new string('w', 3_000), layout.VisibleText.Replace("\n", "", StringComparison.Ordinal).TrimEnd('…'));
    }
}
