/*
 * Pins down JsonHelper, which turns nested arrays of objects in a JSON body into text fields so
 * that a body can be read in two passes. FixJsonArrays rewrites the body, a first read leaves each
 * nested array as a string, and FixJson with FromJson then reads that string through an Items
 * wrapper. Fixed cases state exact results, while seeded random bodies and offset sweeps compare
 * the rewrite with StepByStep, a plain four-pass version. That comparison holds only for bodies
 * whose text values contain no bracket pair, because StepByStep does not recognise text values.
 * The UTF-8 variant must give the same bytes as the text one.
 */
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Tests.Helpers;

public class JsonHelperTests
{
    public sealed class Balance
    {
        public float value;
        public int max_value;
    }

    public sealed class LinkedUser
    {
        public int linked_users_id;
        public string linked_users_short_name = "";
    }

    public sealed class Card
    {
        public string bin = "";
        public string last4 = "";
    }

    /// <summary>
    /// Receives a rewritten profile. The two array fields are strings because the rewrite has
    /// turned the arrays into text by then, while balance is a plain object and is read directly. A
    /// field missing from the body keeps its initial empty string.
    /// </summary>
    public sealed class ProfileReceived
    {
        public int id;
        public string payment_card = "";
        public Balance balance = new();
        public string linked_users = "";
    }

    public sealed class Student
    {
        public int id;
        public string short_name = "";
    }

    /// <summary>
    /// Receives one lesson of a rewritten list; students holds the nested array as text, to be read
    /// again as Student records.
    /// </summary>
    public sealed class LessonReceived
    {
        public int id;
        public string name = "";
        public string students = "";
        public bool has_checkin;
    }

    // The cases are written with ' for the double quote, which keeps them readable.
    public static TheoryData<bool, string, string> Rewrites => new()
    {
        { false, "{'id':7,'linked_users':[{'linked_users_id':3}]}", "{'id':7,'linked_users':'[{\\'linked_users_id\\':3}]'}" },
        {
            false,
            "{'payment_card':[{'last4':'1'}],'linked_users':[{'linked_users_id':3}],'id':7}",
            "{'payment_card':'[{\\'last4\\':\\'1\\'}]','linked_users':'[{\\'linked_users_id\\':3}]','id':7}"
        },
        {
            true,
            "[{'id':1,'students':[{'id':2},{'id':3}]},{'id':4,'students':[{'id':5}]}]",
            "[{'id':1,'students':'[{\\'id\\':2},{\\'id\\':3}]'},{'id':4,'students':'[{\\'id\\':5}]'}]"
        },
        { true, "[{'id':1,'students':[]}]", "[{'id':1,'students':[]}]" },
        { false, "{'allow_control_point':[1,2],'links':['x']}", "{'allow_control_point':[1,2],'links':['x']}" },
        // An array body in record mode: its own closing pair is found in the second scan.
        { false, "[{'id':1,'students':[{'id':2}]}]", "[{'id':1,'students':'[{\\'id\\':2}]'}]'" },
        { true, "[{'id':1,'students':[{'id':2}]}]", "[{'id':1,'students':'[{\\'id\\':2}]'}]" },
        { false, "{'a':[ {'id':2} ]}", "{'a':[ {'id':2} ]}" },
        { true, "[{'a':[ {'id':2} ]}]", "[{'a':[ {'id':2} ]}]" },
        { false, "{'id':7,'name':'plain'}", "{'id':7,'name':'plain'}" },
        // Backslashes inside a nested array are escaped like quotes, so a value that already holds
        // an escape (x\y, or an escaped quote) survives the second read intact.
        { false, "{'a':[{'t':'x\\\\y'}]}", "{'a':'[{\\'t\\':\\'x\\\\\\\\y\\'}]'}" },
        { false, "{'a':[{'t':'P \\'S\\''}]}", "{'a':'[{\\'t\\':\\'P \\\\\\'S\\\\\\'\\'}]'}" },
        { true, "[]", "[]" },
        { false, "{}", "{}" },
        { false, "[{", "[{" },
        { false, "", "" },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Rewrites_nested_arrays_of_objects_into_text(bool doubleArray, string input, string expected)
    {
        // Both sides go through Q, so the expected text is compared with its real double quotes
        // and escapes.
        Assert.Equal(Q(expected), JsonHelper.FixJsonArrays(Q(input), doubleArray));
    }

    [Fact]
    public void A_rewritten_profile_reads_in_two_passes()
    {
        var body = Q("{'id':7,'balance':{'value':12.5,'max_value':100},'linked_users':[{'linked_users_id':3,'linked_users_short_name':'X'}]}");

        // The flag is false because the body is a single object; the lesson lists below are arrays
        // and pass true.
        var rewritten = JsonHelper.FixJsonArrays(body, false);
        var received = Ui.Platform.Json.JsonRecords.Read<ProfileReceived>(rewritten);
        // Second pass: the string field holds a bare array, which FixJson wraps as the Items
        // object that FromJson reads.
        var linked = JsonHelper.FromJson<LinkedUser>(JsonHelper.FixJson(received.linked_users));

        Assert.Equal(Q("{'id':7,'balance':{'value':12.5,'max_value':100},'linked_users':'[{\\'linked_users_id\\':3,\\'linked_users_short_name\\':\\'X\\'}]'}"), rewritten);
        Assert.Equal((7, 12.5f, 100), (received.id, received.balance.value, received.balance.max_value));
        Assert.Equal(string.Empty, received.payment_card);
        var user = Assert.Single(linked!);
        Assert.Equal((3, "X"), (user.linked_users_id, user.linked_users_short_name));
    }

    [Fact]
    public void Rewritten_lessons_read_in_two_passes()
    {
        var body = Q("[{'id':11,'name':'Math','students':[{'id':2,'short_name':'X'}],'has_checkin':false},{'id':12,'name':'Art','students':[]}]");

        var lessons = JsonHelper.FromJson<LessonReceived>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(body, true)));

        Assert.NotNull(lessons);
        Assert.Equal(new[] { 11, 12 }, lessons.Select(l => l.id));
        var student = Assert.Single(JsonHelper.FromJson<Student>(JsonHelper.FixJson(lessons[0].students))!);
        Assert.Equal((2, "X"), (student.id, student.short_name));
        // An empty array has no object bracket pair, so the rewrite leaves it as an array, and
        // reading it into a string field leaves that field empty.
        Assert.Equal(string.Empty, lessons[1].students);
    }

    [Theory]
    [InlineData("Petro \\'Small\\'", "Petro \"Small\"")]
    [InlineData("back\\\\slash", "back\\slash")]
    [InlineData("line\\nbreak", "line\nbreak")]
    public void Escapes_inside_a_nested_array_survive_both_passes(string encodedName, string name)
    {
        // Follows one quote through both passes: the body holds \", the rewrite escapes both
        // characters into \\\", the first read brings back \" and the second gives the bare quote.
        // Escaping only quotes and not backslashes would break the second read.
        var body = Q("[{'id':11,'students':[{'id':2,'short_name':'" + encodedName + "'}]}]");

        var lessons = JsonHelper.FromJson<LessonReceived>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(body, true)));

        Assert.NotNull(lessons);
        var student = Assert.Single(JsonHelper.FromJson<Student>(JsonHelper.FixJson(lessons[0].students))!);
        Assert.Equal(name, student.short_name);
    }

    [Fact]
    public void Two_cards_keep_their_order()
    {
        var body = Q("{'payment_card':[{'bin':'4','last4':'1'},{'bin':'5','last4':'2'}],'id':1}");

        var received = Ui.Platform.Json.JsonRecords.Read<ProfileReceived>(JsonHelper.FixJsonArrays(body, false));
        var cards = JsonHelper.FromJson<Card>(JsonHelper.FixJson(received.payment_card));

        Assert.Equal(new[] { "1", "2" }, cards!.Select(c => c.last4));
    }

    /// <summary>
    /// The wrapping is plain concatenation with no check of the value. Null and empty text
    /// therefore both give an object without a value, which FromJson later reports as unreadable.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "{\"Items\":[1,2]}")]
    [InlineData("", "{\"Items\":}")]
    [InlineData(null, "{\"Items\":}")]
    public void Wraps_any_value_into_an_items_object(string? value, string expected)
    {
        Assert.Equal(expected, JsonHelper.FixJson(value!));
    }

    [Theory]
    [InlineData("{\"Items\":}")]
    [InlineData("{\"Items\":[{\"linked_users_id\":\"not a number\"}]}")]
    [InlineData("{\"Items\":[{\"id\":1}")]
    [InlineData("{\"Items\":{\"message\":\"Server error\"}}")]
    [InlineData(null)]
    public void Unreadable_text_gives_no_array_and_one_log_line(string? json)
    {
        // The log is swapped in only around the call, so the lines counted below come from this
        // read alone.
        var log = new MemoryDebugLog();
        LinkedUser[]? result;
        using (DebugLog.Use(log))
        {
            result = JsonHelper.FromJson<LinkedUser>(json!);
        }

        Assert.Null(result);
        Assert.Single(log.Lines);
        Assert.Contains("Wrapper", log.Lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// An array comes back whenever the text is readable: a missing or null Items gives length 0
    /// rather than null, and unknown fields such as extra are skipped. Null is thus left to mean
    /// that reading failed.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\":[]}", 0)]
    [InlineData("{\"Items\":[{},{\"linked_users_id\":2,\"extra\":[1]}]}", 2)]
    [InlineData("{\"Items\":null}", 0)]
    [InlineData("{\"message\":\"Not found\"}", 0)]
    public void Readable_text_gives_an_array_even_an_empty_one(string json, int count)
    {
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            Assert.Equal(count, JsonHelper.FromJson<LinkedUser>(json)!.Length);
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Writes_the_wrapper_compactly_or_laid_out()
    {
        LinkedUser[] users = [new() { linked_users_id = 3, linked_users_short_name = "X" }];

        Assert.Equal("{\"Items\":[{\"linked_users_id\":3,\"linked_users_short_name\":\"X\"}]}", JsonHelper.ToJson(users));
        Assert.Equal("{\"Items\":[]}", JsonHelper.ToJson(Array.Empty<LinkedUser>()));
        var pretty = JsonHelper.ToJson(users, true);
        Assert.Contains('\n', pretty);
        // The laid-out form must read back to the same data, so its line breaks are only white
        // space between tokens.
        Assert.Equal(3, JsonHelper.FromJson<LinkedUser>(pretty)![0].linked_users_id);
    }

    [Fact]
    public void Rewriting_accepts_any_text()
    {
        // The fixed seed makes a failing round repeat on the next run, and the assertion message
        // prints the text that caused it.
        var random = new Random(42);
        const string alphabet = "[]{}\"\\:,a1 ";
        for (var round = 0; round < 2000; round++)
        {
            var text = new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            var doubleArray = random.Next(2) == 0;

            var rewritten = JsonHelper.FixJsonArrays(text, doubleArray);

            // Only insertions: removing the added characters must give the input back.
            Assert.True(rewritten.Length >= text.Length);
            Assert.True(IsSubsequence(text, rewritten), $"{text} -> {rewritten}");
        }

        // Null is treated as empty text. The lone pair in the next case starts at index 0, where
        // an opening pair is taken as the body's own and gets no quote.
        Assert.Equal(string.Empty, JsonHelper.FixJsonArrays(null!, false));
        Assert.Equal("[{", JsonHelper.FixJsonArrays("[{", true));
    }

    // Text values holding "[{" or "}]" once broke the whole body: the pairs inside them were taken
    // for nested arrays. Written with ' for the double quote.
    public static TheoryData<bool, string, string> TextValuesWithBracketPairs => new()
    {
        { false, "{'about_me':'maths [{fun}] ok','id':7}", "{'about_me':'maths [{fun}] ok','id':7}" },
        {
            false,
            "{'surname':'ends [{','linked_users':[{'linked_users_id':3}],'about_me':'}] starts'}",
            "{'surname':'ends [{','linked_users':'[{\\'linked_users_id\\':3}]','about_me':'}] starts'}"
        },
        {
            true,
            "[{'id':1,'description':'bring [{paper}]','students':[{'id':2,'short_name':'A [{'}]}]",
            "[{'id':1,'description':'bring [{paper}]','students':'[{\\'id\\':2,\\'short_name\\':\\'A [{\\'}]'}]"
        },
        // An escaped quote does not end a text value: the pair after it is still inside.
        { false, "{'t':'say \\'[{\\' ok','a':[{'b':1}]}", "{'t':'say \\'[{\\' ok','a':'[{\\'b\\':1}]'}" },
        // An escaped backslash does: the quote after it closes the value.
        { false, "{'t':'x\\\\','a':[{'b':1}]}", "{'t':'x\\\\','a':'[{\\'b\\':1}]'}" },
    };

    [Theory]
    [MemberData(nameof(TextValuesWithBracketPairs))]
    public void Bracket_pairs_inside_text_values_are_left_alone(bool doubleArray, string input, string expected)
    {
        Assert.Equal(Q(expected), JsonHelper.FixJsonArrays(Q(input), doubleArray));
    }

    [Fact]
    public void A_profile_and_lessons_with_bracket_pairs_in_their_texts_read_in_full()
    {
        // Pairs stand both in a top-level text and in a text inside the nested array. If the one
        // in short_name were taken for an opening, the quotes would land inside the name and the
        // second read would fail.
        var profile = Q("{'id':7,'about_me':'maths [{fun}] ok','linked_users':[{'linked_users_id':3,'linked_users_short_name':'Ivan [{'}]}");
        var lessons = Q("[{'id':11,'name':'Math }]','students':[{'id':2,'short_name':'X'}]},{'id':12,'name':'bring [{paper}]','students':[{'id':4,'short_name':'Y'}]}]");

        var received = Ui.Platform.Json.JsonRecords.Read<ProfileReceived>(JsonHelper.FixJsonArrays(profile, false));
        var linked = JsonHelper.FromJson<LinkedUser>(JsonHelper.FixJson(received.linked_users));
        var read = JsonHelper.FromJson<LessonReceived>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(lessons, true)));

        Assert.Equal((3, "Ivan [{"), (Assert.Single(linked!).linked_users_id, linked![0].linked_users_short_name));
        Assert.NotNull(read);
        Assert.Equal(new[] { "Math }]", "bring [{paper}]" }, read.Select(l => l.name));
        Assert.Equal(new[] { "X", "Y" }, read.Select(l => Assert.Single(JsonHelper.FromJson<Student>(JsonHelper.FixJson(l.students))!).short_name));
    }

    [Fact]
    public void Bodies_without_bracket_pairs_in_their_texts_rewrite_as_the_four_steps_do()
    {
        // The four-step definition ignores text values; where no text value holds a pair the
        // rewrite must give exactly its output, byte for byte.
        var random = new Random(7);
        for (var round = 0; round < 3000; round++)
        {
            var doubleArray = random.Next(2) == 0;
            var body = doubleArray ? CorpusArray(random, 0) : CorpusObject(random, 0);
            // Each body is also rewritten in the mode that does not fit its shape. The result may
            // then be invalid JSON, but it must still equal that of the four passes.
            foreach (var mode in new[] { doubleArray, !doubleArray })
            {
                Assert.Equal(StepByStep(body, mode), JsonHelper.FixJsonArrays(body, mode));
            }
        }

        foreach (var body in new[] { LargeProfile(), LargeLessons() })
        {
            Assert.Equal(StepByStep(body, false), JsonHelper.FixJsonArrays(body, false));
            Assert.Equal(StepByStep(body, true), JsonHelper.FixJsonArrays(body, true));
        }
    }

    [Fact]
    public void The_rewrite_of_noise_without_quotes_matches_the_scan_escape_scan_quote_steps()
    {
        // Without quotes there are no text values, so brackets and backslashes of every kind of
        // adjacency must give the four steps' result; long texts cross the vector blocks.
        var random = new Random(11);
        string[] pieces = ["[{", "}]", "{", "}", "[", "]", "k:", "1", ",", "\\", " ", "}][{", "ж"];
        for (var round = 0; round < 3000; round++)
        {
            // Most rounds join up to 39 pieces; every tenth joins up to 399, long enough to span
            // several blocks of 64.
            var text = string.Concat(Enumerable.Range(0, random.Next(0, round % 10 == 0 ? 400 : 40)).Select(_ => pieces[random.Next(pieces.Length)]));
            foreach (var doubleArray in new[] { false, true })
            {
                Assert.Equal(StepByStep(text, doubleArray), JsonHelper.FixJsonArrays(text, doubleArray));
            }
        }
    }

    [Fact]
    public void Bracket_pairs_and_quotes_at_every_offset_of_a_vector_block_rewrite_as_the_four_steps_do()
    {
        // A quote right before a "[{" is escaped with the pair; the scan counts escapes in blocks of
        // 64, so every position of a pair, and of that quote, against a block's edges is tried.
        for (var k = 0; k < 140; k++)
        {
            var pad = new string('x', k);

            // The long tail puts the pairs inside whole blocks rather than in the last, partial one.
            var tail = new string('y', 200);
            string[] bodies =
            [
                "{'p':'" + pad + "'[{'b':'c'}],'t':'" + tail + "','q':[{'z':'\\''}]}",
                // A stray "}]" first: the "[{" after the quote then closes a pair instead of opening one.
                "{'a':1}],'p':'" + pad + "'[{'b':1}],'t':'" + tail + "'}",
                "{'p':" + k + ",'a':[{'" + pad + "':1}],'b':[{'c':'" + pad + "'}],'t':'" + tail + "'}",
                "[{'p':'" + pad + "','s':[{'i':1}]},{'s':[{'i':2},{'i':3}],'t':'" + tail + "'}]",
                "{'a':[{'b':1}][{'c':'" + pad + "'}],'d':[{'e':'\\\\'}],'t':'" + tail + "'}",
            ];
            foreach (var body in bodies.Select(Q))
            {
                foreach (var doubleArray in new[] { false, true })
                {
                    Assert.Equal(StepByStep(body, doubleArray), JsonHelper.FixJsonArrays(body, doubleArray));
                    // The same body goes through the UTF-8 path, whose output must be the encoded
                    // form of the expected text.
                    Assert.Equal(System.Text.Encoding.UTF8.GetBytes(StepByStep(body, doubleArray)), Utf8Rewrite(System.Text.Encoding.UTF8.GetBytes(body), doubleArray, false));
                }
            }
        }
    }

    // Units the vector code must not take for what their low byte is ('"', '\\', '[', '{', '}', ']'),
    // and runs of escapes; each is placed at every offset against the 16, 32 and 64 unit blocks of
    // the scan and the escaping copy.
    public static TheoryData<string> UnitsAtVectorEdges => new()
    {
        "\u2022", "\u225C", "\u225B\u227B", "\u227D\u225D", "\uFF22", "\u8022", "\u7F5C",
        "\\'", "\\\\", "\\\\\\'\\\\", "''", "'[{'", "'}]'",
    };

    [Theory]
    [MemberData(nameof(UnitsAtVectorEdges))]
    public void Units_at_every_offset_of_a_vector_block_rewrite_as_the_four_steps_do(string piece)
    {
        // The units are converted on their own and joined to parts that are already converted. A
        // unit such as U+2022, whose low byte is 0x22 like the double quote, passes through Q
        // unchanged.
        var units = Q(piece);
        for (var k = 0; k < 140; k++)
        {
            var pad = new string('x', k);
            var tail = new string('y', 200);
            // The units are placed inside a nested array, where they must be escaped, in a text
            // before one, where they must not be, and twice in a row within a list of lessons.
            string[] bodies =
            [
                Q("{'a':[{'t':'" + pad) + units + Q("','u':'" + units + "'}],'t':'" + tail + "'}"),
                Q("{'p':'" + pad) + units + Q("','a':[{'b':1}],'t':'" + tail + "'}"),
                Q("[{'p':'" + pad + "','s':[{'i':'") + units + units + Q("'}]},{'s':[{'i':2}],'t':'" + tail + "'}]"),
            ];
            foreach (var body in bodies)
            {
                foreach (var doubleArray in new[] { false, true })
                {
                    var expected = StepByStep(body, doubleArray);
                    Assert.Equal(expected, JsonHelper.FixJsonArrays(body, doubleArray));
                    Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), Utf8Rewrite(System.Text.Encoding.UTF8.GetBytes(body), doubleArray, false));
                }
            }
        }
    }

    [Fact]
    public void The_rewrite_of_a_bodys_utf8_is_the_utf8_of_the_rewrite_of_its_text()
    {
        var random = new Random(3);
        // Even indexes give arrays and odd ones objects. The bodies holding bracket pairs in their
        // texts can join here because the two real rewrites are compared with each other, not with
        // StepByStep. The sequence is lazy and draws from the shared random, so it is to be
        // enumerated once.
        var bodies = Enumerable.Range(0, 1500).Select(i => i % 2 == 0 ? CorpusArray(random, 0) : CorpusObject(random, 0))
            .Concat(TextValuesWithBracketPairs.Select(row => Q((string)row[1])))
            .Concat([LargeProfile(), LargeLessons(), "", "[{", "{}"]);
        foreach (var body in bodies)
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(body);
            foreach (var doubleArray in new[] { false, true })
            {
                var rewritten = JsonHelper.FixJsonArrays(body, doubleArray);
                Assert.Equal(System.Text.Encoding.UTF8.GetBytes(rewritten), Utf8Rewrite(utf8, doubleArray, false));
                // With the last flag set, the bytes must equal the rewritten text after FixJson,
                // so wrapping happens in the same call and the added prefix and suffix are
                // included in the reported length.
                Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JsonHelper.FixJson(rewritten)), Utf8Rewrite(utf8, doubleArray, true));
            }
        }
    }

    /// <summary>
    /// A count of -1 stands for a null result, which keeps an unreadable text apart from an empty
    /// array with its count of 0.
    /// </summary>
    [Theory]
    [InlineData("[{'id':2,'short_name':'X'}]", 1)]
    [InlineData("[]", 0)]
    [InlineData("", -1)]
    [InlineData("[{'id':'two'}]", -1)]
    [InlineData(null, -1)]
    public void Reading_an_array_text_is_reading_it_wrapped(string? arrayText, int count)
    {
        var text = arrayText is null ? null : Q(arrayText);
        // Two separate logs let the direct read and the wrapped one be compared line by line: a
        // failure must be reported in the same words whichever way the array was read.
        var direct = new MemoryDebugLog();
        var wrapped = new MemoryDebugLog();
        Student[]? read, expected;
        using (DebugLog.Use(direct))
        {
            read = JsonHelper.FromJsonArray<Student>(text!);
        }

        using (DebugLog.Use(wrapped))
        {
            expected = JsonHelper.FromJson<Student>(JsonHelper.FixJson(text!));
        }

        Assert.Equal(count, read?.Length ?? -1);
        // Student defines no equality of its own, so the fields are compared as tuples. When both
        // reads fail, both sides are null and the assertion holds.
        Assert.Equal(expected?.Select(x => (x.id, x.short_name)), read?.Select(x => (x.id, x.short_name)));
        Assert.Equal(wrapped.Lines, direct.Lines);
    }

    /// <summary>
    /// Copies the result out of a pooled buffer. The rented array can be longer than its content,
    /// so only the first length bytes count. The caller has to return the array, and the copy is
    /// made before finally does so, because the pool may hand the buffer to someone else
    /// afterwards.
    /// </summary>
    private static byte[] Utf8Rewrite(byte[] utf8, bool doubleArray, bool wrap)
    {
        var rented = JsonHelper.FixJsonArraysUtf8(utf8, doubleArray, wrap, out var length);
        try
        {
            return rented.AsSpan(0, length).ToArray();
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Builds an object of 0 to 5 fields. The index at the end of each name keeps the names
    /// distinct, since CorpusText yields no digits.
    /// </summary>
    private static string CorpusObject(Random random, int depth)
    {
        var fields = Enumerable.Range(0, random.Next(0, 6)).Select(i => $"\"{CorpusText(random)}{i}\":{CorpusValue(random, depth)}");
        return "{" + string.Join(",", fields) + "}";
    }

    /// <summary>
    /// Writes 0 to 3 objects with no space after the bracket, so a non-empty array has the adjacent
    /// pairs that the rewrite looks for.
    /// </summary>
    private static string CorpusArray(Random random, int depth) =>
        "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 4)).Select(_ => CorpusObject(random, depth + 1))) + "]";

    /// <summary>
    /// Beyond depth 1 only the first four, flat kinds are drawn, which ends the recursion. The kind
    /// with spaces inside its brackets gives an array of objects that the rewrite must not
    /// recognise as one.
    /// </summary>
    private static string CorpusValue(Random random, int depth) => random.Next(depth > 1 ? 4 : 8) switch
    {
        0 => random.Next(-5, 500).ToString(System.Globalization.CultureInfo.InvariantCulture),
        1 => "\"" + CorpusText(random) + "\"",
        2 => random.Next(2) == 0 ? "true" : "null",
        3 => "[1,\"" + CorpusText(random) + "\"]",
        4 => "[]",
        5 => "[ " + CorpusObject(random, depth + 1) + " ]",
        6 => CorpusObject(random, depth + 1),
        _ => CorpusArray(random, depth),
    };

    // Text values with brackets, braces, escaped quotes and backslashes and long runs, but no pair.
    private static string CorpusText(Random random)
    {
        // The run of 70 is longer than a block of 64, so a single text value can cover a whole
        // block.
        string[] pieces = ["a", "Ж", "[", "]", "{", "}", "\\\"", "\\\\", "\\n", " ", ":", ",", "😀", new string('q', 70)];
        var text = string.Concat(Enumerable.Range(0, random.Next(0, 12)).Select(_ => pieces[random.Next(pieces.Length)]));
        // Brackets drawn side by side are parted by a space, for example "[" then "{" becomes "[
        // {". Without this StepByStep would count them as a pair and differ from the real rewrite.
        return text.Replace("[{", "[ {", StringComparison.Ordinal).Replace("}]", "} ]", StringComparison.Ordinal);
    }

    /// <summary>
    /// One nested array of 2000 users, to run the rewrite over a long body. The names contain
    /// braces and brackets that never touch, such as {5} [x], as well as escaped quotes before the
    /// array.
    /// </summary>
    private static string LargeProfile() => Q(
        "{'id':7,'first_name':'Олена \\'Мала\\'','payment_card':[{'bin':'4','last4':'1'}],'linked_users':["
        + string.Join(",", Enumerable.Range(0, 2000).Select(i => $"{{'linked_users_id':{i},'linked_users_short_name':'Брат {{{i}}} [x]','src_jpg':'https://x/{i}.jpg'}}"))
        + "],'country_city':'Київ'}");

    /// <summary>
    /// Here 500 short nested arrays follow one another, each with a backslash to escape, so the
    /// rewrite keeps switching between copying and escaping.
    /// </summary>
    private static string LargeLessons() => Q(
        "[" + string.Join(",", Enumerable.Range(0, 500).Select(i => $"{{'id':{i},'name':'Урок [{i}]','students':[{{'id':{i},'short_name':'A\\\\B'}},{{'id':{i + 1}}}],'links':['u'],'description':'{{a}} b'}}")) + "]");

    // The rewrite as its definition states it, in four passes, blind to text values: the rewrite
    // as it was before it learned to skip them.
    private static string StepByStep(string value, bool doubleArray)
    {
        // With 2 the scan stops one character earlier and misses the closing bracket of an outer
        // array. With 1 it includes the last character, so an array body gets a stray quote at its
        // end.
        var t = doubleArray ? 2 : 1;
        // Returns the indexes after which a quote belongs: the character before "[{" and the "]"
        // of "}]". In {"a":[{"b":1}]} these are 4 and 13. The check starts at index 1, so a pair
        // opening the body is never found.
        List<int> Scan(string s)
        {
            var found = new List<int>();
            for (var i = 0; i + 1 < s.Length - t; i++)
            {
                if (s[i + 1] == '[' && s[i + 2] == '{')
                {
                    found.Add(i);
                }

                if (s[i + 1] == '}' && s[i + 2] == ']')
                {
                    found.Add(i + 2);
                }
            }

            return found;
        }

        var a = Scan(value);
        var b = new List<int>();
        // Marks are paired by order, not by kind, and an odd last one is left without escaping.
        // The range begins at the character before the bracket, so a quote standing there is
        // escaped too. In the example above the quotes at 7 and 9 give 6 and 8, the places just
        // before them.
        for (var k = 0; k < a.Count - 1; k += 2)
        {
            for (var j = a[k]; j < a[k + 1]; j++)
            {
                if (value[j] is '"' or '\\')
                {
                    b.Add(j - 1);
                }
            }
        }

        var escaped = value.MultiInsert("\\", b.ToArray());
        // The scan is repeated because the added backslashes have moved the brackets: in the
        // example the closing mark goes from 13 to 15. Every mark gets a quote here, even the
        // unpaired one.
        return escaped.MultiInsert("\"", Scan(escaped).ToArray());
    }

    /// <summary>
    /// Walks whole once and moves on in part at each match, so "ac" is found in "abc". Taking the
    /// earliest match is enough, and an empty part is accepted at once.
    /// </summary>
    private static bool IsSubsequence(string part, string whole)
    {
        var at = 0;
        foreach (var c in whole)
        {
            if (at < part.Length && part[at] == c)
            {
                at++;
            }
        }

        return at == part.Length;
    }

    /// <summary>
    /// Replaces every apostrophe, so the cases cannot contain a literal one, and \' in a case turns
    /// into the JSON escape \".
    /// </summary>
    private static string Q(string text) => text.Replace('\'', '"');
}
