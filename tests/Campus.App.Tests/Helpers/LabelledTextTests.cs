/*
 * Checks that LabelledText.Fill puts two values into a format without saying the format's leading
 * word twice: a value that starts with that whole word, in either letter case, loses it, while
 * "Roomy 3" stays intact.
 */
using Campus.App.Helpers;

namespace Campus.App.Tests.Helpers;

public sealed class LabelledTextTests
{
    [Theory]
    [InlineData("Room {0} → {1}", "204", "101", "Room 204 → 101")]
    [InlineData("Room {0} → {1}", "Room 204", "room 101", "Room 204 → 101")]
    [InlineData("Room {0} → {1}", "Studio A", "Hall", "Room Studio A → Hall")]
    [InlineData("Room {0} → {1}", "Roomy 3", "Room", "Room Roomy 3 → Room")]
    [InlineData("{0} → {1}", "Room 1", "Room 2", "Room 1 → Room 2")]
    [InlineData("аудиторія {0} → {1}", "Аудиторія 5", "6", "аудиторія 5 → 6")]
    public void The_word_of_the_text_is_not_said_twice(string format, string before, string after, string expected) =>
        Assert.Equal(expected, LabelledText.Fill(format, before, after));
}
