/*
 * Checks that reading a reply straight from bytes agrees with decoding it to text first and
 * reading that. Each body goes down both routes, each inside its own captured log, and then the
 * records and the log lines are compared. The text route therefore serves as the reference, and no
 * expected records are written out here.
 */
using System.Text;
using Campus.App.Controller.API;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Tests.Api;

/// <summary>Replies read from their UTF-8 read as their decoded text does, log lines included.</summary>
public sealed class ApiReplyReaderTests
{
    /// <summary>
    /// Covers brackets and escaped quotes inside a string, an invalid byte, an id of the wrong
    /// type, an object where lessons expect an array, and no bytes.
    /// </summary>
    public static TheoryData<byte[]> Bodies => new()
    {
        Encoding.UTF8.GetBytes("[{\"id\":1,\"name\":\"Урок [{1}]\",\"students\":[{\"id\":2,\"short_name\":\"Олена \\\"К\\\"\"}]}]"),
        // Not UTF-8: the decoded text holds a replacement character, and so must the records.
        "[{\"id\":1,\"name\":\"a"u8.ToArray().Append((byte)0xFF).Concat("b\",\"students\":[{\"id\":2}]}]"u8.ToArray()).ToArray(),
        Encoding.UTF8.GetBytes("[{\"id\":1,\"students\":[{\"id\":\"two\"}]}]"),
        Encoding.UTF8.GetBytes("{\"message\":\"Server error\"}"),
        Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Todays_lessons_read_from_bytes_as_from_their_text(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body);
        var (fromBytes, bytesLog) = Logged(() => ApiReplyReader.ReadArray<SScheduleTodResDataHelper>(body, true));
        var (fromText, textLog) = Logged(() => JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(text, true))));

        // When a read gives null, its side of the comparison is null too, so both routes must fail
        // together.
        Assert.Equal(fromText?.Select(l => (l.id, l.name, l.students)), fromBytes?.Select(l => (l.id, l.name, l.students)));
        Assert.Equal(textLog, bytesLog);
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_profile_reads_from_bytes_as_from_its_text(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body);
        var (bytesRead, bytesLog) = Logged(() => ApiReplyReader.TryRead<StudentResDataHelper>(body, true, out var r) ? r : null);
        var (textRead, textLog) = Logged(() => ApiReplyReader.TryRead<StudentResDataHelper>(JsonHelper.FixJsonArrays(text, false), out var r) ? r : null);

        Assert.Equal(textRead?.linked_users, bytesRead?.linked_users);
        // Needed besides the line above, where a failed read and a profile with null linked_users
        // would look equal.
        Assert.Equal(textRead is null, bytesRead is null);
        Assert.Equal(textLog, bytesLog);
    }

    private static (T Result, IReadOnlyList<string> Lines) Logged<T>(Func<T> read)
    {
        var log = new MemoryDebugLog();
        using (DebugLog.Use(log))
        {
            // The tuple is evaluated left to right, so the read has logged before Lines is
            // fetched.
            return (read(), log.Lines);
        }
    }
}
