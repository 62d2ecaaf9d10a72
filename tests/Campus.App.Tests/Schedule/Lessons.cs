/*
 * Builds the JSON bodies that the schedule tests script as server answers: Lesson makes one
 * record, which Today wraps in a bare array and Week in an object with the week's first day.
 */
using System.Text.Json.Nodes;

namespace Campus.App.Tests.Schedule;

/// <summary>Lesson records as the server sends them, with any field replaced.</summary>
public static class Lessons
{
    /// <summary>
    /// The pairs in with are applied last, so they win over the defaults and over id, name and
    /// date.
    /// </summary>
    public static JsonObject Lesson(int id, string name = "Math", string date = "2026-12-23T00:00:00", params (string Key, JsonNode? Value)[] with)
    {
        var o = new JsonObject
        {
            ["id"] = id,
            ["control_point_address"] = "12 Main St",
            ["room"] = "Room " + id,
            ["teacher_name"] = "Olena K",
            ["src_jpg"] = "",
            ["date_event"] = date,
            ["time_beg"] = "09:00:00",
            ["time_end"] = "10:30:00",
            ["color"] = "#4A90D9",
            ["name"] = name,
            ["students"] = new JsonArray(),
            ["has_checkin"] = false,
            ["description"] = "About " + name,
            ["bonus"] = 5,
            ["bonus_name"] = "Coins",
            ["links"] = new JsonArray(),
        };
        foreach (var (key, value) in with)
        {
            // A JsonNode can have only one parent, so a clone lets theory data be reused. A null
            // value keeps the key and writes JSON null.
            o[key] = value?.DeepClone();
        }

        return o;
    }

    public static string Today(params JsonObject[] lessons) => new JsonArray([.. lessons]).ToJsonString();

    /// <summary>
    /// Takes the lesson objects themselves into its array, so one object cannot serve in two
    /// bodies.
    /// </summary>
    public static string Week(string dateBeg, params JsonObject[] events) => new JsonObject
    {
        ["count"] = events.Length,
        ["week"] = new JsonObject { ["date_beg"] = dateBeg, ["date_end"] = "" },
        ["next_week"] = new JsonObject(),
        ["prev_week"] = new JsonObject(),
        ["events"] = new JsonArray([.. events]),
    }.ToJsonString();
}
