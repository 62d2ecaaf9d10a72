using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

namespace Campus.App.Controller.API;

/// <summary>
/// Second reading of a lesson reply that did not read as a whole: each lesson is read on its own,
/// and one that does not fit (a text where a number belongs, an object for a name, ...) is left out
/// with a line in the debug log, so one broken record cannot hide the rest of the day or the week.
/// Only used after the normal reading failed, so a good reply is read once.
/// </summary>
public static class LessonListSalvage
{
    /// <summary>Today's lessons that read, in the server's order; none when the body is not an array.</summary>
    public static SScheduleTodResDataHelper[]? Today(string body)
    {
        if (Parse(body) is not JsonArray lessons)
        {
            return null;
        }

        var kept = new List<SScheduleTodResDataHelper>(lessons.Count);
        foreach (var lesson in lessons)
        {
            var one = "[" + (lesson?.ToJsonString() ?? "null") + "]";
            if (lesson is JsonObject && JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(one, true))) is [var helper])
            {
                kept.Add(helper);
            }
            else
            {
                DebugLog.Write("Lesson left out, it does not read: " + Id(lesson));
            }
        }

        return [.. kept];
    }

    /// <summary>The week with the events that read; none when the rest of the reply does not read either.</summary>
    public static SScheduleResData? Week(string body)
    {
        if (Parse(body) is not JsonObject { } week || week["events"] is not JsonArray events)
        {
            return null;
        }

        var kept = new JsonArray();
        foreach (var e in events)
        {
            if (e is JsonObject && TryRead<SScheduleTodResData>(e.ToJsonString(), out _))
            {
                kept.Add(e.DeepClone());
            }
            else
            {
                DebugLog.Write("Lesson left out, it does not read: " + Id(e));
            }
        }

        week["events"] = kept;
        return TryRead<SScheduleResData>(week.ToJsonString(), out var read) ? read : null;
    }

    private static JsonNode? Parse(string body)
    {
        try
        {
            return JsonNode.Parse(body);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryRead<T>(string json, out T? record)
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

    private static string Id(JsonNode? lesson) => lesson is JsonObject o && o["id"] is JsonValue id ? "id " + id.ToJsonString() : "a record without an id";
}
