/*
 * Sends wrong, oversized or hostile input to the API and checks the status, the JSON error body,
 * the logs and the stored rows. Static case builders cross a list of inputs with the available
 * backends, and the theories of InputTests and InvalidTextTests take their server from the class
 * fixture, so the cases of one class share a database and a log. Row checks therefore look for a
 * newly made phone or compare with a count read shortly before. HostHeaderTests instead starts a
 * server for each row, because its settings differ.
 */
using System.Text;
using System.Text.Json;

namespace Campus.Server.Tests;

/// <summary>Sign-up validation, bad bodies and hostile text: always a 4xx with a JSON error, never a 500,
/// never a stack trace, nothing stored half.</summary>
public sealed class InputTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    public static TheoryData<string> B => Backends.All;

    /// <summary>
    /// Checks one error reply in full; leave field null where the reply need not name a field. The
    /// status is compared first, with the body in the message, so a failure shows what the server
    /// said. The last two checks look for the marks of a .NET stack trace: the indented "at" of a
    /// frame and the word Exception.
    /// </summary>
    private static async Task AssertJsonError(HttpResponseMessage r, int status, string? field = null)
    {
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(status == (int)r.StatusCode, $"expected {status}, got {(int)r.StatusCode}: {text}");
        // Only the start is compared, so a charset after the media type is allowed.
        Assert.StartsWith("application/json", r.Content.Headers.ContentType?.ToString() ?? "");
        using var d = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.String, d.RootElement.GetProperty("error").ValueKind);
        if (field != null)
        {
            Assert.Equal(field, d.RootElement.GetProperty("field").GetString());
        }

        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string, string> SignUpCases()
    {
        var d = new TheoryData<string, string, string, string>();
        // Each row spoils one field of a valid sign-up, so the field named in the reply must be
        // that same one. The rows also fix that input is refused rather than repaired: a leading
        // space in the email and "Male" with a capital are both errors. The 30 rows run once per
        // backend, giving 60 cases when PostgreSQL is on.
        var cases = new (string Field, string Value, string Expected)[]
        {
            ("email", "", "email"), ("email", "no-at-sign", "email"), ("email", " a@b.com", "email"), ("email", "Name <a@b.com>", "email"),
            ("email", "a@localhost", "email"), ("email", "a\"b@c.com", "email"),
            ("phone", "", "phone"), ("phone", "12345", "phone"), ("phone", "abc380501234567", "phone"), ("phone", "38050123456789012", "phone"),
            ("phone", "38+0501234567", "phone"),
            ("password", "short", "password"), ("password", "", "password"),
            ("first_name", "", "first_name"), ("first_name", "   ", "first_name"), ("surname", "", "surname"),
            ("first_name", "Ann[{x}]", "first_name"), ("surname", "Quote\"d", "surname"), ("patronymic", "back\\slash", "patronymic"),
            ("first_name", "tab\tname", "first_name"),
            ("gender", "", "gender"), ("gender", "robot", "gender"), ("gender", "Male", "gender"),
            ("birthday", "", "birthday"), ("birthday", "1990-02-30", "birthday"), ("birthday", "3000-01-01", "birthday"),
            ("birthday", "1850-01-01", "birthday"), ("birthday", "01/02/1990", "birthday"), ("birthday", "90-1-1", "birthday"),
            ("users_type", "admin", "users_type"),
        };
        foreach (var b in Backends.All)
        {
            foreach (var (field, value, expected) in cases)
            {
                d.Add(b, field, value, expected);
            }
        }

        return d;
    }

    [Theory, MemberData(nameof(SignUpCases))]
    public async Task Sign_up_refuses_invalid_fields_with_400(string backend, string field, string value, string expected)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var phone = Api.NewPhoneDigits();
        // The valid body is made first and then taken apart, so just the field under test differs
        // from a sign-up that would succeed.
        var body = JsonSerializer.Deserialize<Dictionary<string, string>>(Api.SignUpBody(phone))!;
        body[field] = value;
        if (field == "password")
        {
            // The confirmation follows the password, otherwise the two would differ and the
            // refusal could be for the mismatch instead of the bad password.
            body["confirm_password"] = value;
        }

        var r = await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: JsonSerializer.Serialize(body)));
        await AssertJsonError(r, 400, expected);
        Assert.Equal(0, await f.ScalarAsync("SELECT COUNT(*) FROM users WHERE phone = @p", ("@p", phone)));
    }

    [Theory, MemberData(nameof(B))]
    public async Task Duplicate_phone_is_409_in_any_spelling(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var phone = Api.NewPhoneDigits();
        Assert.Equal(200, (int)(await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: Api.SignUpBody(phone)))).StatusCode);
        // The same number is written differently: 380671234567 becomes "+38 0671234567". A 409
        // shows that phones are compared after normalising, not as typed.
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: Api.SignUpBody("+" + phone[..2] + " " + phone[2..]))), 409, "phone");
        // A new phone is used here, because with the first one the duplicate could be reported
        // before the mismatch.
        var mismatch = JsonSerializer.Deserialize<Dictionary<string, string>>(Api.SignUpBody(Api.NewPhoneDigits()))!;
        mismatch["confirm_password"] = "something-else";
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: JsonSerializer.Serialize(mismatch))), 400, "confirm_password");
    }

    [Theory, MemberData(nameof(B))]
    public async Task Sql_metacharacters_are_stored_as_text(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        // Taken before the sign-up, so the later checks can ask for exactly one more row. This
        // works because xUnit runs the tests of one class one after another, and no other class
        // uses this fixture's server.
        var users = await f.ScalarAsync("SELECT COUNT(*) FROM users");
        var phone = Api.NewPhoneDigits();
        // Apostrophes, brackets, semicolons and comment marks are legal in names, so this sign-up
        // must succeed and the profile must return each value unchanged. The double quote and
        // backslash are kept out, since SignUpCases expects those to be refused.
        const string first = "O'Brien'); DROP TABLE users;--";
        const string surname = "x' OR '1'='1";
        const string patronymic = "%_;/* */ UNION SELECT password_hash FROM users --";
        var up = await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: Api.SignUpBody(phone, first: first, surname: surname, patronymic: patronymic, email: "o'brien@example.com")));
        Assert.Equal(200, (int)up.StatusCode);
        var tok = (await Api.SignInAsync(c, phone, "secret-pass-1")).Token;
        var p = await Api.ReadJson(await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", tok)));
        Assert.Equal(first, p.GetProperty("first_name").GetString());
        Assert.Equal(surname, p.GetProperty("surname").GetString());
        Assert.Equal(patronymic, p.GetProperty("patronymic").GetString());
        Assert.Equal("o'brien@example.com", p.GetProperty("email").GetString());
        Assert.Equal(users + 1, await f.ScalarAsync("SELECT COUNT(*) FROM users"));
        // The same in sign-in and check-in fields.
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: "{\"login\":\"' OR 1=1 --\",\"password\":\"' OR '1'='1\"}")), 401);
        var r = await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", tok, "{\"schedule_id\":1,\"date_event\":\"'; DELETE FROM checkins;--\",\"time_beg\":\"' OR 1=1\"}"));
        // Whether the check-in is accepted is not the point here, so several outcomes pass; a 500
        // would mean that the text had upset the query.
        Assert.True((int)r.StatusCode is 200 or 403 or 409, ((int)r.StatusCode).ToString());
        Assert.Equal(users + 1, await f.ScalarAsync("SELECT COUNT(*) FROM users"));
    }

    [Theory, MemberData(nameof(B))]
    public async Task Sql_metacharacters_in_every_sign_up_field_never_give_a_500(string backend)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        string[] hostile = ["'; DROP TABLE users; --", "\" OR 1=1 --", "1); DELETE FROM enrolments WHERE (1=1", "%' UNION SELECT phone FROM users --"];
        // Ten fields times four values make 40 sign-ups per backend within one test. A failure
        // names the field and value in its message, as the test name shows only the backend.
        foreach (var field in new[] { "gender", "users_type", "first_name", "surname", "patronymic", "phone", "email", "birthday", "password", "confirm_password" })
        {
            foreach (var value in hostile)
            {
                // Read again on each turn, because a value that is legal in a name may be accepted
                // and add a row.
                var users = await f.ScalarAsync("SELECT COUNT(*) FROM users");
                var phone = Api.NewPhoneDigits();
                var body = JsonSerializer.Deserialize<Dictionary<string, string>>(Api.SignUpBody(phone))!;
                body[field] = value;
                if (field == "password")
                {
                    body["confirm_password"] = value;
                }

                var r = await c.SendAsync(Api.Req(HttpMethod.Post, "/users", body: JsonSerializer.Serialize(body)));
                var status = (int)r.StatusCode;
                Assert.True(status is 200 or 400, $"{field}={value}: {status}");
                if (status == 400)
                {
                    // For a bad password only the general error form is checked, as the same value
                    // was sent in two fields.
                    await AssertJsonError(r, 400, field == "password" ? null : field);
                }

                // An accepted sign-up must add one row and a refused one none, so both a partial
                // store and a damaged table show up at once.
                Assert.Equal(users + (status == 200 ? 1 : 0), await f.ScalarAsync("SELECT COUNT(*) FROM users"));
            }
        }

        // One of the hostile values tries to empty enrolments, which the count of users would not
        // reveal.
        Assert.True(await f.ScalarAsync("SELECT COUNT(*) FROM enrolments") > 0);
    }

    public static TheoryData<string, string, string, int> BadBodies()
    {
        var d = new TheoryData<string, string, string, int>();
        // The rows go from no JSON, through JSON of the wrong shape, to right names with wrong
        // types. The two long texts separate two rules: a first name of 5,000 letters is read and
        // refused as invalid with 400, while a body of more than 71,680 bytes is refused for its
        // size with 413.
        var cases = new (string Path, string Body, int Status)[]
        {
            ("/jwts", "", 400), ("/jwts", "{", 400), ("/jwts", "not json", 400), ("/jwts", "[1,2]", 400), ("/jwts", "\"text\"", 400), ("/jwts", "null", 400),
            ("/jwts", "{\"login\":123,\"password\":\"x\"}", 400), ("/jwts", "{\"login\":\"1\",\"password\":{\"a\":1}}", 400),
            ("/jwts", "{\"login\":[\"1\"],\"password\":\"x\"}", 400), ("/jwts", "{\"login\":\"1\",\"password\":\"x\"", 400),
            ("/users", "", 400), ("/users", "{\"phone\":380501234567}", 400), ("/users", "{\"gender\":true}", 400), ("/users", "[]", 400),
            ("/users", "{\"first_name\":\"" + new string('a', 5000) + "\"}", 400),
            ("/jwts/refresh", "{\"refresh_token\":5}", 400),
            ("/jwts", "{\"login\":\"" + new string('1', 70 * 1024) + "\"}", 413),
            ("/users", "{\"first_name\":\"" + new string('a', 70 * 1024) + "\"}", 413),
        };
        foreach (var b in Backends.All)
        {
            foreach (var (p, body, s) in cases)
            {
                d.Add(b, p, body, s);
            }
        }

        return d;
    }

    [Theory, MemberData(nameof(BadBodies))]
    public async Task Bad_bodies_give_a_4xx_json_error(string backend, string path, string body, int status)
    {
        var c = fx.Get(backend).CreateClient();
        // Built without Api.Req, so the request carries no Accept header; the error must come back
        // as JSON even when the client did not ask for it.
        var req = new HttpRequestMessage(HttpMethod.Post, "/api/v2" + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        await AssertJsonError(await c.SendAsync(req), status);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Oversized_and_malformed_check_in_bodies_and_unknown_paths(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var (token, _, _) = await Api.NewUserAsync(c);
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", token, "{oops")), 400);
        // The size must be what is reported: the body holds 66,000 digits, and a 400 for a bad
        // date would mean the limit had not applied first.
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", token, "{\"date_event\":" + new string('1', 66000) + "}")), 413);
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", token, "{\"schedule_id\":-5}")), 400);
        // 1e40 is a valid JSON number but far outside any integer type, so it must be refused as
        // input and not surface as an overflow.
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/users/self/checkin?schedule_id=1", token, "{\"schedule_id\":1e40}")), 400);
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Get, "/no/such/path")), 404);
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Delete, "/users/self/profile", token)), 405);
        // With the object around them the arrays reach 101 levels, beyond the 64 that
        // System.Text.Json allows by default. The text itself is well formed, so the depth and the
        // wrong type are all that is left to refuse.
        var deep = new string('[', 100) + new string(']', 100);
        await AssertJsonError(await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: "{\"login\":" + deep + "}")), 400);
    }
}

/// <summary>Text that is not valid Unicode, in every text field of every body the API reads: a 400 with the
/// usual error body, nothing logged above information, nothing stored.</summary>
public sealed class InvalidTextTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>The raw bytes that stand between the quotes of a JSON text.</summary>
    private static readonly (string Name, byte[] Bytes)[] Texts =
    [
        ("lone high surrogate escape", "\\ud800"u8.ToArray()),
        ("lone low surrogate escape", "ab\\udc00cd"u8.ToArray()),
        ("reversed surrogate escapes", "\\udc00\\ud800"u8.ToArray()),
        ("high surrogate escape before a letter", "\\ud83dx"u8.ToArray()),
        ("raw 0xFF", [0x61, 0xFF, 0x62]),
        ("raw 0xFE 0xFF", [0xFE, 0xFF]),
        ("overlong slash", [0xC0, 0xAF]),
        ("overlong three-byte", [0xE0, 0x80, 0xAF]),
        ("truncated three-byte", [0x61, 0xE2, 0x82]),
        ("lone continuation byte", [0x80]),
        ("UTF-8 encoded surrogate", [0xED, 0xA0, 0x80]),
        ("above U+10FFFF", [0xF4, 0x90, 0x80, 0x80]),
    ];

    /// <summary>
    /// The phone is filled in by Body for each case. This field must stay above Endpoints: static
    /// initialisers run in textual order, and Endpoints reads its keys.
    /// </summary>
    private static readonly Dictionary<string, string> SignUpValid = new()
    {
        ["gender"] = "female",
        ["users_type"] = "client",
        ["first_name"] = "Test",
        ["surname"] = "Student",
        ["patronymic"] = "",
        ["phone"] = "",
        ["email"] = "test@example.com",
        ["birthday"] = "2005-3-7",
        ["password"] = "secret-pass-1",
        ["confirm_password"] = "secret-pass-1",
    };

    /// <summary>(endpoint, every text field it reads, the other fields as valid values).</summary>
    private static readonly (string Path, string[] Fields)[] Endpoints =
    [
        ("/jwts", ["login", "password"]),
        ("/jwts/refresh", ["refresh_token"]),
        ("/users", [.. SignUpValid.Keys]),
        ("/users/self/checkin?schedule_id=1", ["date_event", "time_beg"]),
    ];

    /// <summary>
    /// The cases carry the name of a text rather than its bytes, which keeps test names readable;
    /// the test looks the bytes up again, so names in Texts must be unique. Fifteen fields times
    /// twelve texts make 180 cases per backend.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases()
    {
        var d = new TheoryData<string, string, string, string>();
        foreach (var b in Backends.All)
        {
            foreach (var (path, fields) in Endpoints)
            {
                foreach (var field in fields)
                {
                    foreach (var (name, _) in Texts)
                    {
                        d.Add(b, path, field, name);
                    }
                }
            }
        }

        return d;
    }

    /// <summary>
    /// Holds one sign-in per backend, so the check-in cases need not repeat it. The task itself is
    /// stored: later cases await the same result, and a failed sign-in fails them all.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<string>> DemoTokens = new();

    /// <summary>
    /// Writes the JSON by hand, because the serializer and the UTF-8 encoder would replace invalid
    /// text with a substitute character before it was sent. The bytes of bad go between the quotes
    /// of the chosen field, and the other fields get valid values, so a 400 can be put down to that
    /// field. The field must be a key of the chosen body, or nothing bad is sent.
    /// </summary>
    private static byte[] Body(string path, string field, byte[] bad, string phone)
    {
        var ms = new MemoryStream();
        void Put(string s) => ms.Write(Encoding.UTF8.GetBytes(s));
        var values = path switch
        {
            "/jwts" => new Dictionary<string, string> { ["login"] = "380501234567", ["password"] = "campus-demo" },
            "/jwts/refresh" => new Dictionary<string, string> { ["refresh_token"] = "x" },
            "/users" => new Dictionary<string, string>(SignUpValid) { ["phone"] = phone },
            _ => new Dictionary<string, string> { ["date_event"] = "2026-01-01", ["time_beg"] = "10:00:00" },
        };
        Put("{");
        var first = true;
        foreach (var (k, v) in values)
        {
            Put((first ? "" : ",") + JsonSerializer.Serialize(k) + ":");
            first = false;
            if (k == field)
            {
                Put("\"");
                ms.Write(bad);
                Put("\"");
            }
            else
            {
                Put(JsonSerializer.Serialize(v));
            }
        }
        Put("}");
        return ms.ToArray();
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Invalid_unicode_in_a_text_field_is_a_400(string backend, string path, string field, string text)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        string? token = null;
        if (path.StartsWith("/users/self", StringComparison.Ordinal))
        {
            token = await DemoTokens.GetOrAdd(backend, _ => Task.Run(async () => (await Api.SignInAsync(c, "380501234567", "campus-demo")).Token));
        }

        var phone = Api.NewPhoneDigits();
        // ByteArrayContent sends the bytes as they are, where StringContent would encode them
        // again.
        var req = new HttpRequestMessage(HttpMethod.Post, "/api/v2" + path) { Content = new ByteArrayContent(Body(path, field, Texts.Single(t => t.Name == text).Bytes, phone)) };
        req.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        if (token != null)
        {
            req.Headers.TryAddWithoutValidation("Authorization", token);
        }

        var r = await c.SendAsync(req);
        var reply = await r.Content.ReadAsStringAsync();
        Assert.True(400 == (int)r.StatusCode, $"{(int)r.StatusCode}: {reply}");
        using var d = JsonDocument.Parse(reply);
        Assert.Equal(JsonValueKind.String, d.RootElement.GetProperty("error").ValueKind);
        Assert.Equal(JsonValueKind.String, d.RootElement.GetProperty("message").ValueKind);
        Assert.DoesNotContain("   at ", reply, StringComparison.Ordinal);
        // The log covers everything this server has written since it started, so a warning from an
        // earlier case or from the start-up fails this check as well.
        Assert.Empty(f.Logs.Problems);
        Assert.Equal(0, await f.ScalarAsync("SELECT COUNT(*) FROM users WHERE phone = @p", ("@p", phone)));
    }
}

/// <summary>Which Host headers the server answers, and that only configured names reach the addresses it hands out.</summary>
public sealed class HostHeaderTests
{
    /// <summary>
    /// When PublicBaseUrl is filled in, flag addresses start with it whatever the Host header says.
    /// A filled AllowedHosts still applies beside it, as the last row shows. Names match without
    /// regard to case, and the port of the request is kept in the address.
    /// </summary>
    public static TheoryData<string, string, string, int, string?> Cases() => new()
    {
        // settings (AllowedHosts | PublicBaseUrl), Host header, expected status, expected start of a flag address
        { "", "", "localhost", 200, "http://localhost/" },
        { "", "", "127.0.0.1:5080", 200, "http://127.0.0.1:5080/" },
        { "", "", "[::1]:5080", 200, "http://[::1]:5080/" },
        { "", "", "evil.example", 400, null },
        { "", "", "evil.example:80", 400, null },
        { "", "", "localhost.evil.example", 400, null },
        { "campus.example", "", "campus.example", 200, "http://campus.example/" },
        { "campus.example", "", "Campus.Example:8443", 200, "http://campus.example:8443/" },
        { "campus.example", "", "evil.example", 400, null },
        { "", "https://campus.example", "evil.example", 200, "https://campus.example/" },
        { "", "https://campus.example", "10.0.0.5:5080", 200, "https://campus.example/" },
        { "campus.example", "https://campus.example", "evil.example", 400, null },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Only_configured_host_names_are_answered(string allowed, string publicBase, string host, int status, string? flagStart)
    {
        // A new server is needed for each row since the settings are passed to its constructor;
        // disposing it removes its data folder. The rule under test concerns headers, not storage,
        // so SQLite alone is used.
        using var f = new CampusFactory(Backends.Sqlite, new TestClock(TestClock.TodayAt(12, 0)),
            new() { ["Campus:AllowedHosts"] = allowed, ["Campus:PublicBaseUrl"] = publicBase });
        var c = f.CreateClient();
        // The three paths are a public one, one that needs a token and one that does not exist, so
        // a refused host must get the same answer before routing or sign-in has a say.
        foreach (var path in new[] { "/dc/lang", "/users/self/profile", "/no/such" })
        {
            var req = Api.Req(HttpMethod.Get, path);
            // Replaces the host that the client would take from its base address; the request
            // still goes to the in-process server.
            req.Headers.Host = host;
            var r = await c.SendAsync(req);
            if (status == 400)
            {
                Assert.Equal(400, (int)r.StatusCode);
                Assert.Equal("host_not_allowed", (await Api.ReadJson(r)).GetProperty("error").GetString());
            }
            else
            {
                // No token is sent and one path is unknown, so the replies differ by path. The 200
                // in the table therefore stands for any status but 400.
                Assert.NotEqual(400, (int)r.StatusCode);
            }

            if (path == "/dc/lang" && flagStart != null)
            {
                Assert.StartsWith(flagStart + "api/v2/media/flag-", (await Api.ReadJson(r))[0].GetProperty("flag").GetString(), StringComparison.OrdinalIgnoreCase);
            }
        }
        // Refusing a host is ordinary work and must not be logged as a warning, or outsiders could
        // fill the log.
        Assert.Empty(f.Logs.Problems);
    }
}
