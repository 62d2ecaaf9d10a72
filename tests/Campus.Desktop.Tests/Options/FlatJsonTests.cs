/*
 * Checks FlatJson.ReadObject, which flattens a JSON object into keys joined by ':', against
 * System.Text.Json. Oracle parses the same text with the library and Flatten walks the result into
 * a dictionary of the same shape. Valid texts must give equal dictionaries; texts that are no JSON
 * object must be refused by both, with the line number in FlatJson's message. A further case
 * checks the limit on nesting.
 */
using System.Text.Json;
using Campus.Desktop.Options;

namespace Campus.Desktop.Tests.Options;

/// <summary>The settings files' own reader agrees with the general JSON library on what a file says and on what is no JSON.</summary>
public sealed class FlatJsonTests
{
    /// <summary>
    /// The library refuses comments and trailing commas by default. Without these options the last
    /// valid text would fail in Oracle.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The nested row gives a:b:c = 1, a:x = 2, list:0 = 1, list:1:0 = 2, list:1:1 = 3 and list:2:d
    /// = null; the empty array and object leave no key. In the row with repeated names the later x
    /// wins, giving x = 2, while X stays a key of its own.
    /// </summary>
    public static TheoryData<string> Valid => new()
    {
        """{ "Verbose": false }""",
        """{}""",
        "{ \"Server\" :\t\"https://campus.example.org/api/v2\"\r\n}",
        """{ "a": { "b": { "c": 1 } }, "a:x": 2, "list": [1, [2, 3], { "d": null }], "empty": [], "none": {} }""",
        """{ "n": [0, -0, 12, -3.25, 1e9, 2E-3, 6.02e+23], "t": true, "f": false }""",
        """{ "s": "quote \" slash \\ \/ \b\f\n\r\t \u00e9 \ud83d\ude00 ünïcödé", "": "empty name" }""",
        """{ "x": 1, "x": 2, "X": 3 }""",
        "{\n  // a line comment\n  \"a\": 1, /* a block\n comment */ \"b\": [1, 2,],\n}\n",
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Valid_files_flatten_as_the_json_library_reads_them(string text)
    {
        var ours = new Dictionary<string, string?>(StringComparer.Ordinal);
        FlatJson.ReadObject(text, ours);

        // Both sides are sorted by key, because the order in which entries were added does not
        // matter.
        Assert.Equal(Oracle(text).OrderBy(p => p.Key, StringComparer.Ordinal), ours.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("   ", 1)]
    [InlineData("[1, 2]", 1)]
    [InlineData("\"text\"", 1)]
    [InlineData("{ \"a\": }", 1)]
    [InlineData("{ \"a\": 1,, }", 1)]
    [InlineData("{ 'a': 1 }", 1)]
    [InlineData("{ a: 1 }", 1)]
    [InlineData("{ \"a\" 1 }", 1)]
    [InlineData("{ \"a\": 1 \"b\": 2 }", 1)]
    [InlineData("{ \"a\": 01 }", 1)]
    [InlineData("{ \"a\": 1. }", 1)]
    [InlineData("{ \"a\": .5 }", 1)]
    [InlineData("{ \"a\": 1e }", 1)]
    [InlineData("{ \"a\": - }", 1)]
    [InlineData("{ \"a\": +1 }", 1)]
    [InlineData("{ \"a\": NaN }", 1)]
    [InlineData("{ \"a\": tru }", 1)]
    [InlineData("{ \"a\": \"x\\q\" }", 1)]
    [InlineData("{ \"a\": \"\\u12\" }", 1)]
    [InlineData("{\n\"a\": \"two\nlines\" }", 2)]
    [InlineData("{ \"a\": \"open }", 1)]
    [InlineData("{ \"a\": [1, 2 }", 1)]
    [InlineData("{\n \"a\": 1\n", 3)]
    [InlineData("{ \"a\": 1 } extra", 1)]
    [InlineData("{ \"a\": 1 } /* open", 1)]
    public void What_is_not_one_json_object_is_refused_with_its_line(string text, int line)
    {
        // The library has to refuse the text too, which proves that the row is wrong JSON and not
        // just something FlatJson cannot read. The exception type differs: the parser throws its
        // own, Oracle a FormatException.
        Assert.ThrowsAny<Exception>(() => Oracle(text));

        var ex = Assert.Throws<FormatException>(() => FlatJson.ReadObject(text, []));

        Assert.StartsWith($"not valid JSON (line {line}): ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_is_bounded_so_a_hostile_file_cannot_exhaust_the_stack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the
        // reader has to stop with an ordinary exception long before 100,000 levels.
        var text = "{\"a\":" + string.Concat(Enumerable.Repeat("[", 100_000)) + "1" + string.Concat(Enumerable.Repeat("]", 100_000)) + "}";

        var ex = Assert.Throws<FormatException>(() => FlatJson.ReadObject(text, []));

        Assert.Contains("nested too deeply", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>The same flattening done with the general JSON library.</summary>
    private static Dictionary<string, string?> Oracle(string text)
    {
        using var document = JsonDocument.Parse(text, Lenient);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not an object");
        }

        var flat = new Dictionary<string, string?>(StringComparer.Ordinal);
        Flatten(document.RootElement, null, flat);
        return flat;
    }

    private static void Flatten(JsonElement element, string? key, Dictionary<string, string?> flat)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // The key is null only at the root, where names stand without a prefix. An
                    // empty name is not null and still counts as a key.
                    Flatten(property.Value, key == null ? property.Name : $"{key}:{property.Name}", flat);
                }

                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // The root is known to be an object, so an array has a key by now. Its items
                    // get 0, 1, 2 as the last part.
                    Flatten(item, $"{key}:{index++}", flat);
                }

                break;
            case JsonValueKind.String:
                flat[key!] = element.GetString();
                break;
            case JsonValueKind.Null:
                flat[key!] = null;
                break;
            default:
                // Numbers, true and false keep the text of the file, so 1e9 stays "1e9" and -0
                // stays "-0".
                flat[key!] = element.GetRawText();
                break;
        }
    }
}
