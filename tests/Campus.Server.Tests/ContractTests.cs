/*
 * Compares live replies with a table of records, so that a renamed, reordered or retyped key fails
 * a test. Record checks an object's keys and hands each value to Check, which calls Record again
 * for nested objects; the two walk a reply together from the top down. The other tests cover what
 * the table cannot say: the dates of weeks, the compact form of nested arrays, and how pictures
 * are served. They share one server per backend through the fixture and mostly sign in as the demo
 * student.
 */
using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>Every endpoint's keys, their order and their JSON types against the client's record tables.</summary>
public sealed class ContractTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The kinds are plain strings, so that a nested kind can carry its record's name after a
    /// prefix, as Obj and Objs build it: "obj:SBalanceData" is one object, "obj[]:PaymentCardData"
    /// an array of them. The name must be a key of Records.
    /// </summary>
    private const string Int = "int", Text = "text", Num = "number", Bool = "bool", Ints = "int[]", Texts = "text[]";
    private static string Obj(string s) => "obj:" + s;
    private static string Objs(string s) => "obj[]:" + s;

    /// <summary>
    /// The order of the pairs is part of the contract, since Record compares it with the order in
    /// the reply. When a reply changes on purpose, change its entry here in the same position.
    /// </summary>
    private static readonly Dictionary<string, (string Key, string Kind)[]> Records = new()
    {
        ["LanguageData"] = [("id", Int), ("unique_name", Text), ("lang_id", Int), ("lang_unique_name", Text), ("name", Text), ("flag", Text)],
        ["GenderResData"] = [("id", Int), ("unique_name", Text), ("lang_id", Int), ("lang_unique_name", Text), ("name", Text)],
        ["SignInResData"] = [("jti", Text), ("access_token", Text), ("refresh_token", Text), ("user_id", Int)],
        ["SignUpResData"] = [("id", Int), ("control_point_id", Int), ("gender_id", Int), ("lang_id", Int), ("users_type_id", Int), ("family_status_id", Int),
            ("first_name", Text), ("surname", Text), ("patronymic", Text), ("full_name", Text), ("lower_full_name", Text), ("birthday", Text),
            ("date_register", Text), ("active", Int), ("allow_control_point", Ints), ("linked_users", Ints), ("src_jpg", Text),
            ("ins_timestamp", Text), ("upd_timestamp", Text)],
        ["StudentResData"] = [("id", Int), ("lang_id", Int), ("lang_unique_name", Text), ("company_name", Text), ("control_point_name", Text),
            ("first_name", Text), ("surname", Text), ("patronymic", Text), ("full_name", Text), ("birthday", Text), ("active", Int),
            ("allow_control_point", Ints), ("src_jpg", Text), ("email", Text), ("about_me", Text), ("qr_code", Text), ("phone", Text),
            ("linkedin", Text), ("facebook", Text), ("twitter", Text), ("instagram", Text), ("payment_card", Objs("PaymentCardData")),
            ("country_region_city", Text), ("country_city", Text), ("balance", Obj("SBalanceData")), ("linked_users", Objs("SLinkedUserData")),
            ("upd_timestamp", Text)],
        ["PaymentCardData"] = [("bin", Text), ("last4", Text), ("name", Text)],
        ["SBalanceData"] = [("value", Num), ("max_value", Int)],
        ["SLinkedUserData"] = [("linked_users_id", Int), ("linked_users_short_name", Text), ("linked_users_full_name", Text), ("link_type_name", Text), ("src_jpg", Text)],
        ["SScheduleTodResData"] = [("id", Int), ("control_point_id", Int), ("control_point_name", Text), ("control_point_address", Text), ("room", Text),
            ("teacher_id", Int), ("teacher_name", Text), ("src_jpg", Text), ("booking_users_id", Int), ("date_event", Text), ("time_beg", Text),
            ("time_end", Text), ("color", Text), ("name", Text), ("students", Objs("SStudentsData")), ("has_checkin", Bool), ("description", Text),
            ("min_age", Int), ("max_age", Int), ("bonus", Int), ("bonus_name", Text), ("links", Texts)],
        ["SStudentsData"] = [("id", Int), ("src_jpg", Text), ("full_name", Text), ("short_name", Text)],
        ["SScheduleResData"] = [("count", Int), ("week", Obj("SScheduleWeekData")), ("next_week", Obj("SScheduleWeekData")), ("prev_week", Obj("SScheduleWeekData")),
            ("events", Objs("SScheduleTodResData"))],
        ["SScheduleWeekData"] = [("date_beg", Text), ("date_end", Text)],
        ["SScheduleCheckInGetData"] = [("type", Text), ("dialog", Text), ("message", Text), ("service_name", Text)],
    };

    /// <summary>
    /// Checks one value against its kind. A JSON null matches no kind, so each listed key must have
    /// a real value. An empty array passes whatever its element kind, which is why some tests also
    /// assert a length.
    /// </summary>
    private static void Check(JsonElement e, string kind, string where)
    {
        switch (kind)
        {
            // TryGetInt32 also turns down fractions and numbers outside the int range, so 2.5
            // fails here but passes as a plain number.
            case Int: Assert.True(e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _), $"{where}: integer expected, got {e}"); break;
            case Num: Assert.True(e.ValueKind == JsonValueKind.Number, $"{where}: number expected"); break;
            case Text: Assert.True(e.ValueKind == JsonValueKind.String, $"{where}: string expected, got {e.ValueKind}"); break;
            case Bool: Assert.True(e.ValueKind is JsonValueKind.True or JsonValueKind.False, $"{where}: boolean expected"); break;
            case Ints:
                Assert.True(e.ValueKind == JsonValueKind.Array, $"{where}: array expected");
                foreach (var x in e.EnumerateArray())
                {
                    Check(x, Int, where + "[]");
                }

                break;
            case Texts:
                Assert.True(e.ValueKind == JsonValueKind.Array, $"{where}: array expected");
                foreach (var x in e.EnumerateArray())
                {
                    Check(x, Text, where + "[]");
                }

                break;
            default:
                // The prefix is cut off by length: "obj[]:" has six characters and "obj:" four,
                // leaving the record's name. A kind with neither prefix also lands here and fails
                // when the cut name is looked up in Records.
                if (kind.StartsWith("obj[]:", StringComparison.Ordinal))
                {
                    Assert.True(e.ValueKind == JsonValueKind.Array, $"{where}: array expected");
                    foreach (var x in e.EnumerateArray())
                    {
                        Record(x, kind[6..], where + "[]");
                    }
                }
                else
                {
                    Record(e, kind[4..], where);
                }

                break;
        }
    }

    /// <summary>
    /// The where text grows on the way down, so a failure deep inside reads like
    /// ".events[].students[].id: integer expected". A record name missing from the table throws
    /// instead of failing an assertion.
    /// </summary>
    internal static void Record(JsonElement e, string record, string where = "")
    {
        Assert.True(e.ValueKind == JsonValueKind.Object, $"{where}: object {record} expected");
        var expected = Records[record];
        // Both lists are compared whole, so a missing, extra or misplaced key fails here, and the
        // loop below can fetch each key knowing it exists.
        Assert.Equal(expected.Select(x => x.Key).ToArray(), e.EnumerateObject().Select(p => p.Name).ToArray());
        foreach (var (key, kind) in expected)
        {
            Check(e.GetProperty(key), kind, $"{where}.{key}");
        }
    }

    /// <summary>
    /// Pairs each backend with each endpoint, so that a broken reply is reported as a case of its
    /// own and does not hide the others.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var b in Backends.All)
        {
            foreach (var c in new[] { "lang", "gender", "signin", "signup", "profile", "today", "week/prev", "week/current", "week/next", "checkin" })
            {
                d.Add(b, c);
            }
        }

        return d;
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Reply_has_the_keys_order_and_types_of_its_record(string backend, string endpoint)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var demo = await Api.SignInAsync(c, "380501234567", "campus-demo");
        // Checks the status and content type before the body is parsed, so an error reply is
        // reported as such and not as a mismatch of keys.
        async Task<JsonElement> Get(string path)
        {
            var r = await c.SendAsync(Api.Req(HttpMethod.Get, path, demo.Token));
            Assert.Equal(200, (int)r.StatusCode);
            Assert.StartsWith("application/json", r.Content.Headers.ContentType!.ToString());
            return await Api.ReadJson(r);
        }
        switch (endpoint)
        {
            case "lang":
            case "gender":
                var list = await Get("/dc/" + endpoint);
                // Without a minimum length an empty list would pass the loop below unchecked.
                Assert.True(list.GetArrayLength() >= 2);
                foreach (var x in list.EnumerateArray())
                {
                    Record(x, endpoint == "lang" ? "LanguageData" : "GenderResData");
                }

                break;
            case "signin":
                // The reply to the sign-in above is checked; no second request is needed.
                Record(demo.Body, "SignInResData");
                break;
            case "signup":
                // Sent without a token, because signing up comes before having an account.
                var r = await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: Api.SignUpBody(Api.NewPhoneDigits())));
                Assert.Equal(200, (int)r.StatusCode);
                Record(await Api.ReadJson(r), "SignUpResData");
                break;
            case "profile":
                var p = await Get("/users/self/profile");
                Record(p, "StudentResData");
                // The exact counts make sure that the nested records were really compared, as
                // empty arrays would have satisfied the table.
                Assert.Equal(2, p.GetProperty("payment_card").GetArrayLength());
                Assert.Equal(2, p.GetProperty("linked_users").GetArrayLength());
                break;
            case "today":
                var t = await Get("/users/self/schedule/today");
                Assert.True(t.GetArrayLength() >= 1, "the demo student has a lesson every day");
                foreach (var x in t.EnumerateArray())
                {
                    Record(x, "SScheduleTodResData");
                }

                break;
            case "checkin":
                var today = await Get("/users/self/schedule/today");
                // The clock is not moved into the lesson's window, because the reply has the same
                // four keys whether it asks a question or explains a refusal.
                var id = today[0].GetProperty("id").GetInt32();
                Record(await Get("/users/self/checkin?schedule_id=" + id), "SScheduleCheckInGetData");
                break;
            // Takes the three week cases, whose names double as the end of the path. A new case
            // without a branch of its own would be requested as a schedule too.
            default:
                var w = await Get("/users/self/schedule/" + endpoint);
                Record(w, "SScheduleResData");
                Assert.True(w.GetProperty("events").GetArrayLength() > 0);
                // The count must be the number of events in this reply, not a total over several
                // weeks.
                Assert.Equal(w.GetProperty("count").GetInt32(), w.GetProperty("events").GetArrayLength());
                break;
        }
    }

    [Theory, MemberData(nameof(BackendData))]
    public async Task Weeks_start_on_monday_and_hold_their_own_days(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var demo = await Api.SignInAsync(c, "380501234567", "campus-demo");
        // Taken from the server's clock, as the replies are, and not from the machine's.
        var today = DateOnly.FromDateTime(f.Clock.Now.UtcDateTime);
        // DayOfWeek counts from Sunday as 0, so adding 6 modulo 7 gives the days since Monday:
        // Monday (1 + 6) % 7 = 0, Wednesday 2, Sunday 6.
        var monday = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        foreach (var (path, offset) in new[] { ("prev", -7), ("current", 0), ("next", 7) })
        {
            var w = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/week/" + path, demo.Token)));
            var beg = monday.AddDays(offset);
            Assert.Equal(beg.ToString("yyyy-MM-dd") + "T00:00:00", w.GetProperty("week").GetProperty("date_beg").GetString());
            // The end date is the week's Sunday itself, not the Monday after, hence six days and
            // not seven.
            Assert.Equal(beg.AddDays(6).ToString("yyyy-MM-dd") + "T00:00:00", w.GetProperty("week").GetProperty("date_end").GetString());
            foreach (var e in w.GetProperty("events").EnumerateArray())
            {
                var d = DateTime.Parse(e.GetProperty("date_event").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
                // date_event is a bare day written as midnight; the hour of the lesson is found in
                // time_beg.
                Assert.Equal(TimeSpan.Zero, d.TimeOfDay);
                Assert.InRange(DateOnly.FromDateTime(d), beg, beg.AddDays(6));
                // The demo data writes colours with and without "#", and one too short for the client to read.
                Assert.Matches("^#?[0-9A-F]{3,6}$", e.GetProperty("color").GetString());
                Assert.Matches(@"^\d\d:\d\d:\d\d$", e.GetProperty("time_beg").GetString());
                // Looser than the check on time_beg: the end only has to be readable as a time
                // span.
                Assert.True(TimeSpan.TryParse(e.GetProperty("time_end").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _));
                // One demo teacher has no picture: the address is then empty.
                Assert.Matches("^(http.*)?$", e.GetProperty("src_jpg").GetString());
            }
        }
        var todays = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", demo.Token)));
        foreach (var e in todays.EnumerateArray())
        {
            Assert.Equal(today.ToString("yyyy-MM-dd") + "T00:00:00", e.GetProperty("date_event").GetString());
        }

        // The table accepts an empty links array, so this makes sure that at least one lesson
        // today has a link to show.
        Assert.Contains(todays.EnumerateArray(), e => e.GetProperty("links").EnumerateArray().Any(l => l.GetString()!.Contains("zoom", StringComparison.Ordinal)));
    }

    public static TheoryData<string> BackendData => Backends.All;

    [Theory, MemberData(nameof(BackendData))]
    public async Task Nested_arrays_are_compact_and_survive_the_clients_adaptation(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var demo = await Api.SignInAsync(c, "380501234567", "campus-demo");
        // Read as raw text, because spacing is lost once the reply is parsed and
        // ClientAdaptation.FixJsonArrays takes a string.
        var profile = await (await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", demo.Token))).Content.ReadAsStringAsync();
        Assert.Contains("\"payment_card\":[{", profile, StringComparison.Ordinal);
        Assert.Contains("\"linked_users\":[{", profile, StringComparison.Ordinal);
        // Indented output would contain line breaks and a space after each colon; either would
        // break the exact "key":[{ sequences looked for above.
        Assert.DoesNotContain("\n", profile, StringComparison.Ordinal);
        Assert.DoesNotContain("\": ", profile, StringComparison.Ordinal);
        // Record mode (the profile): both arrays become texts that read back as arrays of the records.
        using (var d = JsonDocument.Parse(ClientAdaptation.FixJsonArrays(profile, false)))
        {
            var cards = d.RootElement.GetProperty("payment_card");
            Assert.Equal(JsonValueKind.String, cards.ValueKind);
            // The array is now JSON inside a JSON string, so it takes a second parse to reach the
            // records.
            using var inner = JsonDocument.Parse(cards.GetString()!);
            Assert.Equal(2, inner.RootElement.GetArrayLength());
            Record(inner.RootElement[0], "PaymentCardData");
            using var linked = JsonDocument.Parse(d.RootElement.GetProperty("linked_users").GetString()!);
            Record(linked.RootElement[0], "SLinkedUserData");
            // Only arrays turn into text; a nested object must come through as an object.
            Assert.Equal(JsonValueKind.Object, d.RootElement.GetProperty("balance").ValueKind);
        }
        // Array mode (today's lessons): every lesson's students become a text.
        var today = await (await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/schedule/today", demo.Token))).Content.ReadAsStringAsync();
        using (var d = JsonDocument.Parse(ClientAdaptation.FixJsonArrays(today, true)))
        {
            foreach (var lesson in d.RootElement.EnumerateArray())
            {
                // A lesson without students passes, as its text then reads back as an empty array.
                var st = lesson.GetProperty("students");
                Assert.Equal(JsonValueKind.String, st.ValueKind);
                using var inner = JsonDocument.Parse(st.GetString()!);
                foreach (var s in inner.RootElement.EnumerateArray())
                {
                    Record(s, "SStudentsData");
                }
            }
        }
    }

    [Theory, MemberData(nameof(BackendData))]
    public async Task Pictures_are_served_with_caching_headers(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        // Asked for without a token: the languages, like the pictures they point to, are served to
        // callers who have not signed in.
        var langs = await Api.ReadJson(await c.GetAsync("/api/v2/dc/lang"));
        Assert.Contains(langs.EnumerateArray(), l => l.GetProperty("unique_name").GetString() == "en");
        Assert.Contains(langs.EnumerateArray(), l => l.GetProperty("unique_name").GetString() == "uk" && l.GetProperty("name").GetString() == "Українська");
        foreach (var l in langs.EnumerateArray())
        {
            // The flag is a full address, and Uri throws if it is not. Only the path and query are
            // requested, so the call goes to the test client's own server whatever host the
            // address names.
            var url = new Uri(l.GetProperty("flag").GetString()!);
            var r = await c.GetAsync(url.PathAndQuery);
            Assert.Equal(200, (int)r.StatusCode);
            Assert.Equal("image/png", r.Content.Headers.ContentType!.MediaType);
            Assert.Contains("max-age", r.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
            var png = await r.Content.ReadAsByteArrayAsync();
            // The first four bytes are compared too, since the content type alone would not show
            // that an image was sent.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            var again = new HttpRequestMessage(HttpMethod.Get, url.PathAndQuery);
            // The tag goes back exactly as received, and a matching tag must give 304 instead of
            // the picture again.
            again.Headers.TryAddWithoutValidation("If-None-Match", r.Headers.ETag!.ToString());
            Assert.Equal(304, (int)(await c.SendAsync(again)).StatusCode);
        }
        Assert.Equal(200, (int)(await c.GetAsync("/api/v2/media/avatar-teacher-1.png")).StatusCode);
        // The slash is written as %2F because Uri would fold a plain "../" away before sending. In
        // this form the name reaches the server, which must answer as it does for a picture that
        // does not exist.
        Assert.Equal(404, (int)(await c.GetAsync("/api/v2/media/..%2Fsigning-key")).StatusCode);
        Assert.Equal(404, (int)(await c.GetAsync("/api/v2/media/nothing.png")).StatusCode);
        var h = await c.GetAsync("/health");
        Assert.Equal(200, (int)h.StatusCode);
        Assert.Equal("ok", (await Api.ReadJson(h)).GetProperty("status").GetString());
    }
}
