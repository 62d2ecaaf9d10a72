/*
 * Pins down MultiInsert, which puts a string after each listed character index of its input.
 */
using Campus.App.Helpers;

namespace Campus.App.Tests.Helpers;

public class StringExtensionsTests
{
    [Theory]
    [InlineData("abc", "-", new[] { 0, 2 }, "a-bc-")]
    [InlineData("abc", "-", new int[0], "abc")]
    [InlineData("abc", "-", new[] { 1, 1, 1 }, "ab-c")]
    [InlineData("abc", "-", new[] { 2, 0 }, "a-bc-")]
    [InlineData("abc", "-", new[] { -1, 3, 100 }, "abc")]
    [InlineData("abc", "-", new[] { -1, 1, 3 }, "ab-c")]
    [InlineData("abc", "<>", new[] { 0, 1, 2 }, "a<>b<>c<>")]
    [InlineData("", "-", new[] { 0 }, "")]
    [InlineData("abc", "", new[] { 0 }, "abc")]
    public void Inserts_after_each_listed_input_index(string text, string insert, int[] positions, string expected)
    {
        // Order and repeats in the list make no difference, and indexes outside the text are
        // ignored: for "abc" with -1, 1 and 3 just index 1 is valid, giving "ab-c".
        Assert.Equal(expected, text.MultiInsert(insert, positions));
    }

    [Fact]
    public void Positions_refer_to_the_input_not_to_the_growing_result()
    {
        var text = new string('x', 1000);
        var positions = Enumerable.Range(0, 1000).Where(i => i % 7 == 3).ToArray();

        var result = text.MultiInsert("|", positions);

        // Built character by character, so no index can shift as the text grows; an insert that
        // counted earlier bars would drift from this.
        var expected = string.Concat(Enumerable.Range(0, 1000).Select(i => i % 7 == 3 ? "x|" : "x"));
        Assert.Equal(expected, result);
    }
}
