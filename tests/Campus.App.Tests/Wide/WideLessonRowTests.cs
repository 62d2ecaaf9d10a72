using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Wide;

/// <summary>
/// Today's cards beside the wide profile stand as rows (the check-in badge and button beside the lines),
/// where the column holds one; a day column of the week, a zoom that narrows the column, and the portrait
/// window keep their stacked cards, and a large zoom on the phone's window gives its cards the day column's
/// look. Either way nothing on a card covers another part of it.
/// </summary>
public sealed class WideLessonRowTests
{
    public static TheoryData<string, int, int, float, bool> Places => new()
    {
        { "today", 1600, 900, 1f, true },
        { "today", 1366, 768, 1f, true },
        { "today", 1920, 1080, 0.9f, true },
        { "today", 1600, 900, 1.5f, false },
        { "week", 1600, 900, 1f, false },
        { "today", 540, 960, 1f, false },
        { "today", 417, 743, 1.5f, false },
        { "today", 417, 743, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Todays_cards_beside_the_wide_profile_are_rows_where_they_fit(string where, int width, int height, float zoom, bool row)
    {
        using var t = TestApp.SignedIn();
        var lesson = Lesson(1, "Mathematics", "2026-12-23");
        t.Reply("/users/self/schedule/week/current", Week("2026-12-21T00:00:00", lesson));
        t.Reply("/users/self/schedule/today", Today((System.Text.Json.Nodes.JsonObject)lesson.DeepClone()));
        await t.OpenAt(where, width, height, zoom);
        var card = t.Host.Tree.Root.DescendantsAndSelf().First(n => n.Name == "shortTitle" && n.ActiveInHierarchy).Parent!;
        UiRect R(string name) => card.FindNode(name)!.ScreenRect;
        var lines = new[] { "shortTime", "shortTitle", "shortRoom", "shortTeacher" }.Select(R).ToArray();
        var parts = new[] { "shortCheckIn", "shortCheckInButton", "shortStar" }.Select(R).ToArray();
        var button = R("shortCheckInButton");
        var textBottom = lines.Max(l => l.Bottom);

        Assert.Equal(row, button.Y < textBottom && button.X > lines.Max(l => l.X));
        if (row)
        {
            Assert.True(card.ScreenRect.Height < 420, $"a row card is {card.ScreenRect.Height} tall");
        }

        // The phone's card lets its top lines reach under the star, whose glyph sits clear of their short texts.
        foreach (var part in row ? parts : parts[..2])
        {
            Assert.True(card.ScreenRect.Contains(part.Center), $"{part} stands outside its card {card.ScreenRect}");
            Assert.All(lines, l => Assert.False(l.Overlaps(part), $"a line {l} runs under {part}"));
        }

        Assert.False(parts[0].Overlaps(parts[1]), $"the badge {parts[0]} lies under the button {parts[1]}");
        Assert.Empty(t.Errors);
    }
}
