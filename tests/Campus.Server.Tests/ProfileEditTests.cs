/*
 * Sends PATCH requests to /users/self and judges them by reading the profile again, not by the
 * reply alone. Most tests run once per backend against servers from the shared class fixture, and
 * make new accounts so that they do not disturb each other. Two tables of cases drive the accepted
 * and the refused edits: the profile is read before and after, and the two readings are compared
 * field by field. The update timestamp serves as the order of writes, so the tests require it to
 * grow with accepted edits and to stay put on refused ones. The last test starts two server
 * processes on one PostgreSQL database and races edits through both.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Campus.Server.Tests;

/// <summary>The student's own edit of the profile: what is taken and stored, what is refused (and then nothing
/// changes), conflicts with other accounts, and edits of one account through two instances.</summary>
public sealed class ProfileEditTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The fields compared before and after an edit. With upd_timestamp among them, a refused edit
    /// that only moved the timestamp would fail too; the test of accepted edits leaves it out of
    /// the field comparison and checks separately that it grew.
    /// </summary>
    private static readonly string[] Stored = ["first_name", "surname", "full_name", "phone", "email", "about_me", "linkedin", "facebook", "twitter", "instagram", "upd_timestamp"];

    /// <summary>
    /// Takes the body as raw text, not as an object, so that malformed or empty JSON can be sent as
    /// well.
    /// </summary>
    private static HttpRequestMessage Patch(string token, string body) => Api.Req(HttpMethod.Patch, "/users/self", token, body);

    private static async Task<JsonElement> ProfileAsync(HttpClient c, string token)
    {
        var r = await c.SendAsync(Api.Req(HttpMethod.Get, "/users/self/profile", token));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await Api.ReadJson(r);
    }

    /// <summary>
    /// GetProperty throws when a field is missing, so a profile that lacks one of the stored fields
    /// fails the test here and not in a later comparison.
    /// </summary>
    private static Dictionary<string, string> Fields(JsonElement p) => Stored.ToDictionary(k => k, k => p.GetProperty(k).GetString()!);

    // A body, then the fields of the record that change and what they read afterwards (every other field stays).
    public static TheoryData<string, string, string> GoodBodies()
    {
        // Changes are written as name=value pairs joined by '|', so no value may contain that
        // character. A full name splits at its first space once trimmed: "  Anna Maria Smith "
        // gives Anna and "Maria Smith", while "Cher" leaves the surname empty. A null is stored as
        // empty text, and "{}" names no field at all.
        var cases = new (string Body, string Changes)[]
        {
            ("""{"full_name":"Olena Koval"}""", "first_name=Olena|surname=Koval|full_name=Olena Koval"),
            ("""{"full_name":"  Anna Maria Smith "}""", "first_name=Anna|surname=Maria Smith|full_name=Anna Maria Smith"),
            ("""{"full_name":"Cher"}""", "first_name=Cher|surname=|full_name=Cher"),
            ("""{"full_name":"Олена Коваль"}""", "first_name=Олена|surname=Коваль|full_name=Олена Коваль"),
            ("""{"email":"olena.koval@example.org"}""", "email=olena.koval@example.org"),
            ("""{"about_me":"Line one\nline \"two\" {braces} [brackets] ; DROP TABLE users; --"}""", "about_me=Line one\nline \"two\" {braces} [brackets] ; DROP TABLE users; --"),
            ("""{"linkedin":"https://linkedin.com/in/olena","instagram":""}""", "linkedin=https://linkedin.com/in/olena|instagram="),
            ("""{"facebook":"https://facebook.com/o","twitter":"https://x.example/o","about_me":null}""", "facebook=https://facebook.com/o|twitter=https://x.example/o|about_me="),
            ("{}", ""),
        };
        var d = new TheoryData<string, string, string>();
        // Crosses the cases with the backends: nine cases give nine rows for each backend.
        foreach (var b in Backends.All)
        {
            foreach (var (body, changes) in cases)
            {
                d.Add(b, body, changes);
            }
        }

        return d;
    }

    [Theory, MemberData(nameof(GoodBodies))]
    public async Task An_edit_stores_the_fields_it_names_and_answers_the_updated_record(string backend, string body, string changes)
    {
        var f = fx.Get(backend);
        var c = f.CreateClient();
        var u = await Api.NewUserAsync(c);
        var before = Fields(await ProfileAsync(c, u.Token));

        var r = await c.SendAsync(Patch(u.Token, body));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var reply = await Api.ReadJson(r);
        ContractTests.Record(reply, "StudentResData");

        // Starts as a copy of the old record and is overwritten only where the case names a
        // change, so a field that changed without being named fails the comparison below.
        var expected = new Dictionary<string, string>(before);
        foreach (var change in changes.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts at the first '=' only, so a value may contain further ones: "surname=Maria
            // Smith" sets surname to "Maria Smith", and "instagram=" sets an empty text.
            expected[change[..change.IndexOf('=')]] = change[(change.IndexOf('=') + 1)..];
        }

        var after = Fields(await ProfileAsync(c, u.Token));
        // The timestamp is compared here too: the reply must be the very record a later read
        // returns.
        Assert.Equal(Fields(reply), after);
        foreach (var k in Stored.Where(k => k != "upd_timestamp"))
        {
            Assert.True(expected[k] == after[k], $"{k}: '{after[k]}', expected '{expected[k]}'");
        }

        // Comparing as text works because the timestamps sort in time order as strings. The empty
        // edit "{}" must move it on as well.
        Assert.True(string.CompareOrdinal(after["upd_timestamp"], before["upd_timestamp"]) > 0, $"the timestamp stayed at {after["upd_timestamp"]}");
    }

    [Theory, MemberData(nameof(B))]
    public async Task A_new_phone_is_the_new_login_and_the_old_one_signs_in_no_more(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var u = await Api.NewUserAsync(c);
        var digits = Api.NewPhoneDigits();
        // Writes the digits with a plus, brackets, spaces and dashes: 380671234567 becomes +38
        // (067) 123-45-67. The reply must come back as the plus and the bare digits.
        var r = await c.SendAsync(Patch(u.Token, JsonSerializer.Serialize(new { phone = $"+{digits[..2]} ({digits[2..5]}) {digits[5..8]}-{digits[8..10]}-{digits[10..]}" })));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("+" + digits, (await Api.ReadJson(r)).GetProperty("phone").GetString());
        // The same user id shows that the account itself moved to the new login and that no second
        // one was made.
        Assert.Equal(u.UserId, (await Api.SignInAsync(c, digits, "secret-pass-1")).UserId);
        // The password is still the right one, so the refusal can only come from the old phone.
        var old = await c.SendAsync(Api.Req(HttpMethod.Post, "/jwts", body: JsonSerializer.Serialize(new { login = u.Phone, password = "secret-pass-1" })));
        Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
    }

    public static TheoryData<string> B => Backends.All;

    // A body (raw JSON text), the status, the error and the field named.
    public static TheoryData<string, string, int, string, string?> BadBodies()
    {
        var cases = new (string Body, int Status, string Error, string? Field)[]
        {
            ("""{"full_name":""}""", 400, "validation_failed", "full_name"),
            ("""{"full_name":"   "}""", 400, "validation_failed", "full_name"),
            ("""{"full_name":"Ann[{x}] Smith"}""", 400, "validation_failed", "full_name"),
            ("""{"full_name":"Quote\"d Name"}""", 400, "validation_failed", "full_name"),
            ("""{"full_name":"Tab\tName"}""", 400, "validation_failed", "full_name"),
            ($$"""{"full_name":"{{new string('a', 65)}} Smith"}""", 400, "validation_failed", "full_name"),
            ($$"""{"full_name":"{{new string('a', 130)}}"}""", 400, "too_long", "full_name"),
            ("""{"full_name":5}""", 400, "wrong_type", "full_name"),
            ("""{"phone":""}""", 400, "validation_failed", "phone"),
            ("""{"phone":"+380 67 123 45 6"}""", 400, "validation_failed", "phone"),
            ("""{"phone":"abc380671234567"}""", 400, "validation_failed", "phone"),
            ("""{"phone":"38+0671234567"}""", 400, "validation_failed", "phone"),
            ("""{"phone":"3806712345678901"}""", 400, "validation_failed", "phone"),
            ("""{"phone":"٣٨٠٦٧١٢٣٤٥٦٧"}""", 400, "validation_failed", "phone"),
            ("""{"email":""}""", 400, "validation_failed", "email"),
            ("""{"email":" a@b.com"}""", 400, "validation_failed", "email"),
            ("""{"email":"Name <a@b.com>"}""", 400, "validation_failed", "email"),
            ("""{"email":"a@localhost"}""", 400, "validation_failed", "email"),
            ($$"""{"about_me":"{{new string('a', 501)}}"}""", 400, "too_long", "about_me"),
            ("""{"about_me":"breaks [{ the client"}""", 400, "validation_failed", "about_me"),
            ("""{"about_me":"bell \u0007"}""", 400, "validation_failed", "about_me"),
            ("""{"linkedin":"two words"}""", 400, "validation_failed", "linkedin"),
            ($$"""{"twitter":"https://x.example/{{new string('a', 250)}}"}""", 400, "too_long", "twitter"),
            ("""{"instagram":"a}]b"}""", 400, "validation_failed", "instagram"),
            ("""{"about_me":"\ud800"}""", 400, "invalid_text", "about_me"),
            ("""{"full_name":"\udc00\ud800 x"}""", 400, "invalid_text", "full_name"),
            ("""{"balance":{"value":1e9}}""", 400, "unknown_field", "balance"),
            ("""{"first_name":"Olena"}""", 400, "unknown_field", "first_name"),
            ("""{"about_me":"fine","id":1}""", 400, "unknown_field", "id"),
            ("[]", 400, "body_not_object", null),
            ("{\"full_name\":", 400, "malformed_json", null),
            ("", 400, "body_missing", null),
        };
        var d = new TheoryData<string, string, int, string, string?>();
        foreach (var b in Backends.All)
        {
            foreach (var (body, status, error, field) in cases)
            {
                d.Add(b, body, status, error, field);
            }
        }

        return d;
    }

    /// <summary>
    /// Some bodies put a good field beside the bad one, such as about_me with an unknown id.
    /// Comparing the whole record, timestamp included, shows that the good half was not stored
    /// either.
    /// </summary>
    [Theory, MemberData(nameof(BadBodies))]
    public async Task A_refused_edit_names_the_field_and_changes_nothing(string backend, string body, int status, string error, string? field)
    {
        var c = fx.Get(backend).CreateClient();
        var u = await Api.NewUserAsync(c);
        var before = Fields(await ProfileAsync(c, u.Token));
        var r = await c.SendAsync(Patch(u.Token, body));
        await AssertError(r, status, error, field);
        Assert.Equal(before, Fields(await ProfileAsync(c, u.Token)));
    }

    [Theory, MemberData(nameof(B))]
    public async Task Bytes_that_are_not_utf8_are_refused_as_invalid_text(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var u = await Api.NewUserAsync(c);
        var req = Api.Req(HttpMethod.Patch, "/users/self", u.Token);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. String content is
        // always encoded validly, so such a body has to be put together from bytes.
        req.Content = new ByteArrayContent([.. "{\"about_me\":\"a"u8, 0xC3, 0x28, .. "\"}"u8]);
        // ByteArrayContent sets no content type of its own, so JSON has to be declared by hand.
        req.Content.Headers.ContentType = new("application/json");
        await AssertError(await c.SendAsync(req), 400, "invalid_text", "about_me");
    }

    /// <summary>
    /// Reads the body as text before checking anything, so a wrong status is reported together with
    /// what the server said. The content type is compared by its start, which lets a charset
    /// follow. With a null field the reply's field is not looked at.
    /// </summary>
    private static async Task AssertError(HttpResponseMessage r, int status, string error, string? field)
    {
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(status == (int)r.StatusCode, $"expected {status}, got {(int)r.StatusCode}: {text}");
        Assert.StartsWith("application/json", r.Content.Headers.ContentType?.ToString() ?? "");
        using var d = JsonDocument.Parse(text);
        Assert.Equal(error, d.RootElement.GetProperty("error").GetString());
        if (field != null)
        {
            Assert.Equal(field, d.RootElement.GetProperty("field").GetString());
        }
    }

    [Theory, MemberData(nameof(B))]
    public async Task Another_accounts_phone_or_address_is_a_conflict_and_ones_own_is_not(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var a = await Api.NewUserAsync(c);
        var b = await Api.NewUserAsync(c);
        // The fixture's database is shared by the tests of this class, so the address is random; a
        // fixed one could already belong to an account from elsewhere.
        var taken = "taken." + Guid.NewGuid().ToString("N")[..8] + "@example.com";
        Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(Patch(a.Token, JsonSerializer.Serialize(new { email = taken })))).StatusCode);
        var before = Fields(await ProfileAsync(c, b.Token));

        // The demo student's phone in another spelling; a's address in capitals; with a good name beside them.
        await AssertError(await c.SendAsync(Patch(b.Token, """{"full_name":"New Name","phone":"+38 (050) 123-45-67"}""")), 409, "phone_taken", "phone");
        // The address was saved in lower case and is sent in capitals, so the conflict shows that
        // case is ignored. The name sent along is valid, and the comparison after this proves that
        // it was not stored.
        await AssertError(await c.SendAsync(Patch(b.Token, JsonSerializer.Serialize(new { full_name = "New Name", email = taken.ToUpperInvariant() }))), 409, "email_taken", "email");
        Assert.Equal(before, Fields(await ProfileAsync(c, b.Token)));

        // Every account made by these tests shares test@example.com: keeping it, or one's own phone, is no conflict.
        var own = await c.SendAsync(Patch(b.Token, JsonSerializer.Serialize(new { phone = "+" + b.Phone, email = "test@example.com" })));
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // The address now matches one already stored, but on the same account, so the uniqueness
        // check must leave out the account being edited.
        Assert.Equal(HttpStatusCode.OK, (await c.SendAsync(Patch(a.Token, JsonSerializer.Serialize(new { email = taken.ToUpperInvariant() })))).StatusCode);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Without_a_token_nothing_is_changed(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        // A one-word name is a valid edit (see "Cher" in GoodBodies), so the 401 is due to the
        // missing token and not to the body.
        var r = await c.SendAsync(Api.Req(HttpMethod.Patch, "/users/self", body: """{"full_name":"Nobody"}"""));
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
    }

    [Theory, MemberData(nameof(B))]
    public async Task Edits_of_different_fields_at_once_all_stay(string backend)
    {
        var c = fx.Get(backend).CreateClient();
        var u = await Api.NewUserAsync(c);
        var fields = new[] { "about_me", "linkedin", "facebook", "twitter", "instagram" };
        // In this literal only double braces insert a value, so the first body reads
        // {"about_me":"about_me-value"}. The five requests run at once: a server that read the
        // record and wrote all of it back without guarding against the others would lose some of
        // the fields.
        var replies = await Task.WhenAll(fields.Select(k => c.SendAsync(Patch(u.Token, $$"""{"{{k}}":"{{k}}-value"}"""))));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        var p = Fields(await ProfileAsync(c, u.Token));
        foreach (var k in fields)
        {
            Assert.Equal(k + "-value", p[k]);
        }

        var stamps = await Task.WhenAll(replies.Select(async r => (await Api.ReadJson(r)).GetProperty("upd_timestamp").GetString()!));
        // Each reply must have a timestamp of its own, even when edits land at nearly the same
        // moment; otherwise the order of writes could not be told from it.
        Assert.Equal(stamps.Length, stamps.Distinct().Count());
    }

    [PostgresFact]
    public async Task Two_instances_editing_one_account_lose_no_field_and_the_last_write_wins()
    {
        var db = "campus_e_" + Guid.NewGuid().ToString("N")[..10];
        await using (var admin = new NpgsqlConnection(Backends.PgAdmin))
        {
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {db}", admin); // generated name, not input
            await cmd.ExecuteNonQueryAsync();
        }
        // Each process gets its own data directory, so what the two share is the database and the
        // signing key given in the environment. That key lets a token issued by one be accepted by
        // the other.
        var dirs = new[] { Path.Combine(Path.GetTempPath(), "campus-e-" + Guid.NewGuid().ToString("N")[..10]), Path.Combine(Path.GetTempPath(), "campus-e-" + Guid.NewGuid().ToString("N")[..10]) };
        var env = new Dictionary<string, string>
        {
            ["ConnectionStrings__Campus"] = new NpgsqlConnectionStringBuilder(Backends.PgAdmin) { Database = db }.ToString(),
            ["Auth__SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)),
        };
        string[] Settings(string dir) => ["Campus:DataDir=" + dir, "Campus:TimeZone=UTC", "Campus:RequestLog=false", "RateLimit:SignIn=1000", "RateLimit:SignInPerAccount=1000"];
        ServerProcess? a = null, b = null;
        try
        {
            // Both start before either is awaited, so they also meet while setting up the empty
            // database.
            var starting = new[] { ServerProcess.StartAsync(env, Settings(dirs[0])), ServerProcess.StartAsync(env, Settings(dirs[1])) };
            await Task.WhenAll(starting);
            (a, b) = (starting[0].Result, starting[1].Result);
            HttpClient[] both = [a.Client, b.Client];
            var u = await Api.NewUserAsync(a.Client);

            // One after another, alternating: the last value of each field stays, and every edit moves the timestamp on.
            var stamps = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                var r = await both[i % 2].SendAsync(Patch(u.Token, JsonSerializer.Serialize(new { about_me = "about " + i })));
                Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                stamps.Add((await Api.ReadJson(r)).GetProperty("upd_timestamp").GetString()!);
            }
            // Equal neighbours would pass this order check, so the distinct count after it is
            // needed to show that the timestamps strictly grow.
            Assert.Equal(stamps.Order(StringComparer.Ordinal), stamps);
            Assert.Equal(stamps.Count, stamps.Distinct().Count());

            // At once, spread over both: edits of different fields all stay; of one field, one of the values written.
            var edits = Enumerable.Range(0, 20).Select(i => (i % 4) switch
            {
                0 => new Dictionary<string, string> { ["linkedin"] = "https://l.example/" + i },
                1 => new Dictionary<string, string> { ["facebook"] = "https://f.example/" + i },
                2 => new Dictionary<string, string> { ["full_name"] = "Name" + i + " Surname" },
                _ => new Dictionary<string, string> { ["about_me"] = "text " + i },
            }).ToArray();
            // The index picks both the field (i % 4) and the instance (i % 2). Linkedin and
            // full_name edits therefore go through the first and facebook and about_me edits
            // through the second, with five values for each field. Changing either divisor changes
            // which edits meet across the instances.
            var replies = await Task.WhenAll(edits.Select((e, i) => both[i % 2].SendAsync(Patch(u.Token, JsonSerializer.Serialize(e)))));
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
            var records = await Task.WhenAll(replies.Select(Api.ReadJson));
            // The reply with the latest timestamp holds what stays.
            var last = records.MaxBy(j => j.GetProperty("upd_timestamp").GetString(), StringComparer.Ordinal);
            foreach (var c in both)
            {
                var p = Fields(await ProfileAsync(c, u.Token));
                foreach (var key in new[] { "linkedin", "facebook", "full_name", "about_me" })
                {
                    // Says only that the value is one of the five sent for this field, neither
                    // mixed nor lost; which one it must be is settled by the comparison with the
                    // last reply.
                    Assert.Contains(p[key], edits.Where(e => e.ContainsKey(key)).Select(e => e[key]));
                }

                // Each reply is the full record as it stood after its own write. The latest one
                // must therefore equal what both instances now return, with the fields written by
                // earlier edits included.
                Assert.Equal(Fields(last), p);
            }
        }
        finally
        {
            if (a != null)
            {
                await a.DisposeAsync();
            }

            if (b != null)
            {
                await b.DisposeAsync();
            }

            foreach (var d in dirs)
            {
                // Runs after both processes are disposed of, since they use these directories. A
                // failed deletion is ignored so that leftovers in the temp directory do not hide
                // the test's result.
                try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }

            // Closes the idle pooled connections of the test process. FORCE in the command below
            // ends sessions that remain on the database, which would otherwise block the drop.
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(Backends.PgAdmin);
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {db} WITH (FORCE)", admin);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
