using System.Text;
using System.Text.Json;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

namespace Campus.App.Controller.API;

/// <summary>
/// Second reading of a lesson reply that did not read as a whole: each lesson is read on its own,
/// and one that does not fit (a text where a number belongs, an object for a name, an escape that
/// stands for no character, ...) is left out with one line in the debug log, so one broken record
/// cannot hide the rest of the day or the week. Only used after the normal reading failed, so a
/// good reply is read once.
/// </summary>
/// <remarks>
/// Lessons are cut out of the body as the server wrote them and never written back through a JSON
/// model: writing a value means decoding it, and a value that does not decode would fail here,
/// outside the reading that is there to catch it.
/// </remarks>
public static class LessonListSalvage
{
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>Today's lessons that read, in the server's order; none when the body is not an array.</summary>
    public static SScheduleTodResDataHelper[]? Today(string body)
    {
        var utf8 = Encoding.UTF8.GetBytes(body ?? string.Empty);
        if (RootElements(utf8, JsonTokenType.StartArray) is not { } lessons)
        {
            return null;
        }

        var kept = new List<SScheduleTodResDataHelper>(lessons.Count);
        foreach (var (start, length, isObject) in lessons)
        {
            var lesson = Encoding.UTF8.GetString(utf8, start, length);
            if (isObject && TryRead<JsonHelper.Wrapper<SScheduleTodResDataHelper>>(JsonHelper.FixJson(JsonHelper.FixJsonArrays("[" + lesson + "]", true)), out var one) && one.Items is [var helper])
            {
                kept.Add(helper);
            }
            else
            {
                LeftOut(utf8.AsSpan(start, length));
            }
        }

        return [.. kept];
    }

    /// <summary>The week with the events that read; none when the rest of the reply does not read either.</summary>
    public static SScheduleResData? Week(string body)
    {
        var utf8 = Encoding.UTF8.GetBytes(body ?? string.Empty);
        if (EventLists(utf8) is not { Count: > 0 } lists)
        {
            return null;
        }

        // The body again with every events list holding only the events that read.
        var week = new StringBuilder(body!.Length);
        var from = 0;
        foreach (var (listStart, listEnd, events) in lists)
        {
            week.Append(Encoding.UTF8.GetString(utf8, from, listStart - from)).Append('[');
            var first = true;
            foreach (var (start, length, isObject) in events)
            {
                var lesson = Encoding.UTF8.GetString(utf8, start, length);
                if (isObject && TryRead<SScheduleTodResData>(lesson, out _))
                {
                    week.Append(first ? string.Empty : ",").Append(lesson);
                    first = false;
                }
                else
                {
                    LeftOut(utf8.AsSpan(start, length));
                }
            }

            week.Append(']');
            from = listEnd;
        }

        week.Append(Encoding.UTF8.GetString(utf8, from, utf8.Length - from));
        return TryRead<SScheduleResData>(week.ToString(), out var read) ? read : null;
    }

    /// <summary>Where each value of the root array or object stands, or none when the text is not one JSON value of that kind.</summary>
    private static List<(int Start, int Length, bool IsObject)>? RootElements(byte[] utf8, JsonTokenType root)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            if (!reader.Read() || reader.TokenType != root)
            {
                return null;
            }

            var elements = Elements(ref reader);
            return reader.Read() ? null : elements;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Every "events" list of the root object with where its elements stand; the record reader
    /// takes the last of repeated keys, and each of them is cut down alike. None when the text is
    /// not one JSON object or has no events list.
    /// </summary>
    private static List<(int Start, int End, List<(int Start, int Length, bool IsObject)> Events)>? EventLists(byte[] utf8)
    {
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            var lists = new List<(int, int, List<(int, int, bool)>)>();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isEvents = IsKey(ref reader, "events"u8);
                reader.Read();
                if (isEvents && reader.TokenType == JsonTokenType.StartArray)
                {
                    var start = (int)reader.TokenStartIndex;
                    var events = Elements(ref reader);
                    lists.Add((start, (int)reader.BytesConsumed, events));
                }
                else
                {
                    reader.Skip();
                }
            }

            return reader.Read() ? null : lists;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The elements of the array or object the reader stands on; returns with the reader on its end.</summary>
    private static List<(int Start, int Length, bool IsObject)> Elements(ref Utf8JsonReader reader)
    {
        var elements = new List<(int, int, bool)>();
        while (reader.Read() && reader.TokenType is not (JsonTokenType.EndArray or JsonTokenType.EndObject))
        {
            var start = (int)reader.TokenStartIndex;
            var isObject = reader.TokenType == JsonTokenType.StartObject;
            reader.Skip();
            elements.Add((start, (int)reader.BytesConsumed - start, isObject));
        }

        return elements;
    }

    // A key whose escapes stand for no text is none of ours.
    private static bool IsKey(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryRead<T>(string json, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        try
        {
            record = JsonRecords.Read<T>(json);
            return true;
        }
        catch (JsonRecordException)
        {
            record = null;
            return false;
        }
    }

    private static void LeftOut(ReadOnlySpan<byte> lesson) => DebugLog.Write("Lesson left out, it does not read: " + Id(lesson));

    // The id as the server wrote it, escapes and all, so the log line never needs a decoded value.
    private static string Id(ReadOnlySpan<byte> lesson)
    {
        const string none = "a record without an id";
        var reader = new Utf8JsonReader(lesson, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return none;
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isId = IsKey(ref reader, "id"u8);
            reader.Read();
            if (isId && reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            {
                var start = (int)reader.TokenStartIndex;
                return "id " + Encoding.UTF8.GetString(lesson[start..(int)reader.BytesConsumed]);
            }

            reader.Skip();
        }

        return none;
    }
}
