/*
 * Pins down the rules by which JsonRecords turns JSON text into objects with public fields and
 * back. The nested classes are the record types: Profile and Balance carry the field rules, Tree
 * shows permitted recursion, and Looping and Unsupported must be refused. Tables of cases feed the
 * theories, which read a Profile and then either pick out one value or expect a
 * JsonRecordException with the path of the offending key. The write tests compare whole texts,
 * because the records define no equality of their own.
 */
using System.Text;
using Campus.Ui.Platform.Json;

namespace Campus.Ui.Tests.Platform.Json;

public class JsonRecordsTests
{
    public sealed class Balance
    {
        public float value;
        public int max_value;
    }

    /// <summary>
    /// The initial values of note and count differ from null and 0, so a test can tell a field left
    /// alone from one overwritten with a default. Hidden is a property and must not appear in
    /// written text, since only fields belong to a record.
    /// </summary>
    public sealed class Profile
    {
        public int id;
        public string name = "";
        public string note = "initial";
        public int count = 7;
        public bool has_checkin;
        public long big;
        public double ratio;
        public Balance balance = new();
        public Balance? spare;
        public int[]? ids;
        public string[]? links;
        public List<Balance>? history;
        public Balance[]? cards;
        public string Hidden => "not a field";
    }

    /// <summary>
    /// A nested record is created even when its key is absent, so a type that directly holds itself
    /// would need an endless chain of objects. Such a type has to be refused.
    /// </summary>
    public sealed class Looping
    {
        public int id;
        public Looping? self;
    }

    /// <summary>
    /// Recursion through a list is allowed because an absent list stays null, which ends the chain.
    /// </summary>
    public sealed class Tree
    {
        public int id;
        public List<Tree>? children;
    }

    public sealed class Unsupported
    {
        public Dictionary<string, int>? map;
    }

    [Fact]
    public void Prepare_passes_over_what_is_no_record_and_leaves_records_readable()
    {
        // The list mixes a plain class, an abstract class, an open generic and both refused types
        // with usable records. Prepare must not throw on them, nor stop before the records that
        // follow.
        JsonRecords.Prepare([typeof(string), typeof(Stream), typeof(List<>), typeof(Looping), typeof(Unsupported), typeof(Profile), typeof(Tree)]);

        Assert.Equal(3, JsonRecords.Read<Profile>("{\"id\":3}").id);
        Assert.Single(JsonRecords.Read<Tree>("{\"children\":[{\"id\":2}]}").children!);
    }

    /// <summary>
    /// Absent and null keys keep the initial value, but an array or object where text is declared
    /// gives empty text, so note becomes "" and not "initial". Nested records are never left null,
    /// and a null element becomes an empty record or empty text. Expected values are compared
    /// boxed, so their type must match the field's exactly. The 64-bit case is 2^53 + 1, which a
    /// detour through double would change.
    /// </summary>
    public static TheoryData<string, string, Func<Profile, object?>, object?> Reads => new()
    {
        { "exact case-sensitive names", """{"ID":5,"Id":6,"id":3}""", p => p.id, 3 },
        { "unknown keys skipped, nested ones too", """{"x":{"a":[1,{"b":[2]}]},"y":[{"z":null}],"id":1}""", p => p.id, 1 },
        { "absent keeps the initial text", "{}", p => p.note, "initial" },
        { "absent keeps the initial number", "{}", p => p.count, 7 },
        { "null keeps the initial text", """{"note":null}""", p => p.note, "initial" },
        { "null keeps the initial number", """{"count":null}""", p => p.count, 7 },
        { "null keeps no array", """{"ids":null}""", p => p.ids, null },
        { "nested record present when absent", "{}", p => p.balance.max_value, 0 },
        { "nested record present when null", """{"balance":null}""", p => p.balance is not null, true },
        { "nested record created when its initial value is null", "{}", p => p.spare is not null, true },
        { "nested record read", """{"balance":{"value":12.5,"max_value":100}}""", p => (p.balance.value, p.balance.max_value), (12.5f, 100) },
        { "array where text is declared", """{"name":[{"a":"b"}],"id":4}""", p => (p.name, p.id), ("", 4) },
        { "empty array where text is declared", """{"name":[],"id":4}""", p => (p.name, p.id), ("", 4) },
        { "object where text is declared", """{"note":{"a":[1]},"count":2}""", p => (p.note, p.count), ("", 2) },
        { "escapes undone", """{"name":"a\"b\\c\/\u0041\n\u0416"}""", p => p.name, "a\"b\\c/A\n\u0416" },
        { "escaped key still matches", """{"\u0069d":9}""", p => p.id, 9 },
        { "key that decodes to no text skipped", """{"\uDC00":"x","i\uD800d":1,"id":8}""", p => p.id, 8 },
        { "boolean", """{"has_checkin":true}""", p => p.has_checkin, true },
        { "negative integer", """{"id":-2147483648}""", p => p.id, int.MinValue },
        { "exponent that is an integer", """{"ratio":1e3}""", p => p.ratio, 1000.0 },
        { "64-bit integer", """{"big":9007199254740993}""", p => p.big, 9007199254740993L },
        { "integer array", """{"ids":[1,2,3]}""", p => string.Join(",", p.ids!), "1,2,3" },
        { "empty integer array", """{"ids":[]}""", p => p.ids!.Length, 0 },
        { "text array with a null", """{"links":["x",null,"z"]}""", p => string.Join("|", p.links!), "x||z" },
        { "list of records", """{"history":[{"value":1},{"max_value":2}]}""", p => (p.history!.Count, p.history[0].value, p.history[1].max_value), (2, 1f, 2) },
        { "null element of a record array is an empty record", """{"cards":[null,{"max_value":3}]}""", p => (p.cards![0].max_value, p.cards[1].max_value), (0, 3) },
        { "duplicate key: last wins", """{"id":1,"id":2}""", p => p.id, 2 },
        { "keys in any order", """{"count":1,"id":2,"name":"n","count":3}""", p => (p.count, p.id, p.name), (3, 2, "n") },
        { "white space around", " \r\n\t{ \"id\" : 5 } \n", p => p.id, 5 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_by_the_record_rules(string rule, string json, Func<Profile, object?> pick, object? expected)
    {
        var profile = JsonRecords.Read<Profile>(json);

        // The rule's name goes into the message, since the compared values alone would not tell
        // which case failed.
        Assert.True(Equals(expected, pick(profile)), $"{rule}: got {pick(profile)}");
    }

    /// <summary>
    /// The last column is the expected KeyPath. It is null when the text is not valid JSON or its
    /// root is not an object, as no field is to blame. Otherwise it is built from field names and
    /// zero-based indexes, so a bad max_value in the second history element gives
    /// history[1].max_value. A lone surrogate is a well-formed escape that decodes to no text, so
    /// it is reported against its field, while \q breaks the JSON itself.
    /// </summary>
    public static TheoryData<string, string, string?> Failures => new()
    {
        { "empty text", "", null },
        { "only white space", "   ", null },
        { "root array", "[{\"id\":1}]", null },
        { "root text", "\"id\"", null },
        { "root number", "5", null },
        { "truncated", "{\"id\":1,\"name\":\"ab", null },
        { "unclosed object", "{\"id\":1", null },
        { "missing value", "{\"Items\":}", null },
        { "single quotes", "{'id':1}", null },
        { "trailing comma", "{\"id\":1,}", null },
        { "comment", "{/* c */\"id\":1}", null },
        { "text after the root", "{\"id\":1}x", null },
        { "two roots", "{}{}", null },
        { "malformed skipped value", "{\"other\":[1,2}", null },
        { "text where an integer is declared", "{\"id\":\"5\"}", "id" },
        { "fraction for an integer", "{\"id\":1.5}", "id" },
        { "integer overflow", "{\"id\":3000000000}", "id" },
        { "boolean where an integer is declared", "{\"id\":true}", "id" },
        { "array where an integer is declared", "{\"id\":[1]}", "id" },
        { "number where text is declared", "{\"name\":5}", "name" },
        { "boolean where text is declared", "{\"name\":false}", "name" },
        { "number where a boolean is declared", "{\"has_checkin\":1}", "has_checkin" },
        { "text where a boolean is declared", "{\"has_checkin\":\"true\"}", "has_checkin" },
        { "float overflow", "{\"balance\":{\"value\":1e39}}", "balance.value" },
        { "text inside a nested record", "{\"balance\":{\"value\":\"x\"}}", "balance.value" },
        { "array where a record is declared", "{\"balance\":[]}", "balance" },
        { "object where an array is declared", "{\"ids\":{}}", "ids" },
        { "text where an array is declared", "{\"ids\":\"1,2\"}", "ids" },
        { "null inside an integer array", "{\"ids\":[1,null]}", "ids[1]" },
        { "bad element of a record list", "{\"history\":[{},{\"max_value\":\"x\"}]}", "history[1].max_value" },
        { "invalid escape", "{\"name\":\"\\q\"}", null },
        { "lone surrogate escape", "{\"name\":\"\\uD800\"}", "name" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Fails_as_a_whole_on_unreadable_input(string what, string json, string? keyPath)
    {
        var error = Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Profile>(json));

        Assert.Contains(nameof(Profile), error.Message, StringComparison.Ordinal);
        Assert.Equal(keyPath, error.KeyPath);
        if (keyPath is not null)
        {
            Assert.Contains($"'{keyPath}'", error.Message, StringComparison.Ordinal);
        }

        // The parameter only labels the case in test output; this check gives it a use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Null_text_fails_like_unreadable_text() =>
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Profile>(null!));

    /// <summary>
    /// The inputs aim at stack depth and at volume. The deep object case is balanced, with 100,000
    /// nested braces plus the root matched by 100,001 closing ones, so depth is its only fault; the
    /// root nesting and the long text are never closed.
    /// </summary>
    public static TheoryData<string, string> Garbage => new()
    {
        { "deep arrays under an unknown key", "{\"x\":" + new string('[', 200_000) + new string(']', 200_000) + "}" },
        { "deep objects under an unknown key", "{" + string.Concat(Enumerable.Repeat("\"a\":{", 100_000)) + new string('}', 100_001) },
        { "deep nesting at the root", new string('[', 1_000_000) },
        { "10 MB of noise", Noise(10 * 1024 * 1024) },
        { "10 MB of unclosed text", "{\"name\":\"" + new string('x', 10 * 1024 * 1024) },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Survives_large_and_deeply_nested_garbage(string what, string json)
    {
        // A reader that recursed without a limit would overflow the stack, which ends the whole
        // test process and cannot be caught here. Any exception other than JsonRecordException
        // fails the type check below.
        var error = Record.Exception(() => JsonRecords.Read<Profile>(json));

        Assert.IsType<JsonRecordException>(error);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Reads_recursive_record_types_through_lists()
    {
        var tree = JsonRecords.Read<Tree>("""{"id":1,"children":[{"id":2,"children":[{"id":3}]}]}""");

        Assert.Equal(3, tree.children![0].children![0].id);
        // The innermost node has no children key, so its list stays null and is not replaced with
        // an empty one.
        Assert.Null(tree.children[0].children![0].children);
    }

    [Fact]
    public void Read_of_a_type_given_at_run_time_matches_the_generic_form()
    {
        var type = typeof(Balance);
        var record = JsonRecords.Read(type, """{"value":0.25,"max_value":4}""");

        var balance = Assert.IsType<Balance>(record);
        Assert.Equal((0.25f, 4), (balance.value, balance.max_value));
    }

    [Theory]
    [InlineData(typeof(Looping))]
    [InlineData(typeof(Unsupported))]
    [InlineData(typeof(string))]
    [InlineData(typeof(int[]))]
    public void Refuses_types_it_cannot_hold(Type type)
    {
        // An empty object is valid input for a usable record, so the exception can only be due to
        // the type.
        Assert.Throws<JsonRecordException>(() => JsonRecords.Read(type, "{}"));
    }

    [Fact]
    public void Writes_every_field_compactly_in_declared_order()
    {
        // Null fields are set on purpose: null text is written as "", a null record as an empty
        // record and a null array as []. The count field is not set, so its initial 7 must appear,
        // and the Cyrillic letters must come out unescaped.
        var profile = new Profile
        {
            id = 11,
            name = null!,
            note = "\"quoted\" \\ Київ\n",
            has_checkin = true,
            big = -5,
            ratio = 0.5,
            balance = new Balance { value = 12.5f, max_value = 100 },
            spare = null,
            ids = [1, 2],
            links = null,
            history = [new Balance()],
            cards = [],
        };

        var json = JsonRecords.Write(profile);

        Assert.Equal(
            """{"id":11,"name":"","note":"\"quoted\" \\ Київ\n","count":7,"has_checkin":true,"big":-5,"ratio":0.5,"balance":{"value":12.5,"max_value":100},"spare":{"value":0,"max_value":0},"ids":[1,2],"links":[],"history":[{"value":0,"max_value":0}],"cards":[]}""",
            json);
    }

    [Fact]
    public void Pretty_printing_lays_out_the_same_record()
    {
        var record = new Balance { value = 1, max_value = 2 };

        var pretty = JsonRecords.Write(record, prettyPrint: true);

        Assert.Contains('\n', pretty);
        // Removing white space from the whole output works because Balance holds only numbers;
        // text values with spaces would be damaged.
        Assert.Equal(JsonRecords.Write(record), string.Concat(pretty.Where(c => !char.IsWhiteSpace(c))));
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        // The braces after balance set a field on the instance the constructor made and do not
        // replace it. Fields left null here are written as empty values, so the comparison is
        // between two written texts and not between the objects.
        var profile = new Profile { id = 3, name = "Ім'я \"x\"", ids = [5], links = ["a", ""], history = [new Balance { value = 0.1f }], balance = { max_value = 9 } };

        var again = JsonRecords.Write(JsonRecords.Read<Profile>(JsonRecords.Write(profile)));

        Assert.Equal(JsonRecords.Write(profile), again);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Numbers_without_a_json_form_fail_the_write_naming_the_key(float value)
    {
        // JSON has no notation for NaN or infinity, so the write must fail and name the nested
        // field by its path, as a failed read does.
        var error = Assert.Throws<JsonRecordException>(() => JsonRecords.Write(new Profile { balance = { value = value } }));

        Assert.Equal("balance.value", error.KeyPath);
    }

    [Fact]
    public void Reads_are_safe_from_many_threads()
    {
        var results = new int[64];
        // Each iteration reads its own number and stores it in its own slot, so state mixed up
        // between simultaneous reads would show as a wrong number at some index.
        Parallel.For(0, results.Length, i => results[i] = JsonRecords.Read<Profile>($"{{\"id\":{i},\"history\":[{{\"max_value\":{i}}}]}}").history![0].max_value);

        Assert.Equal(Enumerable.Range(0, 64), results);
    }

    private static string Noise(int length)
    {
        // The fixed seed gives the same text on each run, so a failure can be repeated. The
        // alphabet is made of characters that JSON uses, and the leading brace lets the reader get
        // past the root before it meets the noise.
        var random = new Random(1234);
        const string alphabet = "{}[]\":,0123456789.eE-truefalsn \\u\n";
        var builder = new StringBuilder(length + 1);
        builder.Append('{');
        for (var i = 0; i < length; i++)
        {
            builder.Append(alphabet[random.Next(alphabet.Length)]);
        }

        return builder.ToString();
    }
}
