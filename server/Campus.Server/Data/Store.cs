/*
 * Runs the SQL behind the API: reference lists, logins and refresh tokens, sign-up, profile,
 * timetable and check-ins. The public async methods open their own connection, run commands and
 * map rows by column position, so a SELECT list and its reader indexes must change together. Work
 * that writes through several statements runs in a transaction, and leaving it before the commit
 * undoes it. Helpers that take a DbConnection run on the caller's connection and expect no other
 * reader open on it. The timetable joins its rows in memory with the shared catalog, which
 * supplies lessons, places, teachers and texts.
 */
using System.Data.Common;
using System.Globalization;
using Campus.Server.Api;
using Campus.Server.Media;

namespace Campus.Server.Data;

/// <summary>
/// Active is carried here and not filtered in the query, so the caller decides what a disabled
/// account is told.
/// </summary>
public sealed record UserLogin(long Id, string PasswordHash, bool Active);

/// <summary>
/// Phone must have the form that FindLoginAsync looks up, since both compare it by equality.
/// GenderId is a row id such as GenderIdAsync returns, and Lang is a language code, not an id.
/// </summary>
public sealed record NewUser(string Phone, string PasswordHash, string FirstName, string Surname, string Patronymic,
    string Email, string Birthday, long GenderId, string Lang);

/// <summary>
/// Date and times are the stored texts, passed on unchanged. Enrolled and CheckedIn describe the
/// user who was asked about, not the entry itself.
/// </summary>
public sealed record ScheduleEntry(long Id, long LessonId, string DateEvent, string TimeBeg, string TimeEnd, string LessonName, bool Enrolled, bool CheckedIn);

/// <summary>All queries of the API. Every value from a request travels as a parameter.</summary>
public sealed class Store(Db db, Catalog catalog)
{
    /// <summary>
    /// Keeps dates sent to the database in one format whatever culture the server runs under.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// An empty picture stays empty, a full http or https address passes unchanged, and a bare name
    /// such as "flag-en.png" becomes baseUrl + "/api/v2/media/flag-en.png". The prefix begins with
    /// a slash, so baseUrl should come without one at its end.
    /// </summary>
    static string Url(string baseUrl, string picture) =>
        picture.Length == 0 ? "" :
        picture.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || picture.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? picture :
        baseUrl + Pictures.PathPrefix + picture;

    /// <summary>
    /// User 7 without a picture gets avatar-user-7.png, which Pictures draws from the seed
    /// "user-7", so the avatar stays the same between requests.
    /// </summary>
    static string UserPicture(string baseUrl, long id, string picture) => Url(baseUrl, picture.Length > 0 ? picture : $"avatar-user-{id}.png");

    /// <summary>
    /// Trim removes the space that is left over when either part is empty.
    /// </summary>
    public static string FullName(string first, string surname) => $"{first} {surname}".Trim();
    /// <summary>
    /// "Anna" and "Smith" give "Anna S."; the length check keeps surname[0] from throwing on an
    /// empty surname.
    /// </summary>
    public static string ShortName(string first, string surname) => surname.Length > 0 ? $"{first} {surname[0]}." : first;

    public async Task<LanguageData[]> LanguagesAsync(string baseUrl)
    {
        await using var c = await db.OpenAsync();
        // The id breaks ties in sort, so the order does not vary between calls.
        await using var cmd = Db.Cmd(c, "SELECT id, code, name, flag FROM languages ORDER BY sort, id");
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<LanguageData>();
        while (await r.ReadAsync())
        {
            // Ids are 64-bit in the database but int in the replies, here and in the other
            // methods, so they must fit in 32 bits.
            var id = (int)r.GetInt64(0);
            list.Add(new LanguageData(id, r.GetString(1), id, r.GetString(1), r.GetString(2), Url(baseUrl, r.GetString(3))));
        }
        return [.. list];
    }

    /// <summary>
    /// The name comes from the requested language, then from English, then from the bare code. The
    /// language reported with it is the one that supplied the name: with no row for "uk", the reply
    /// carries the English name and "en".
    /// </summary>
    public async Task<GenderResData[]> GendersAsync(string lang)
    {
        await using var c = await db.OpenAsync();
        // The language tests stand in the ON clauses; in a WHERE they would drop a gender that
        // lacks that translation. The languages join may find no row, and the language id then
        // becomes 0.
        await using var cmd = Db.Cmd(c,
            "SELECT g.id, g.code, COALESCE(n.name, e.name, g.code), COALESCE(n.lang, e.lang, 'en'), l.id " +
            "FROM genders g LEFT JOIN gender_names n ON n.gender_id = g.id AND n.lang = @lang " +
            "LEFT JOIN gender_names e ON e.gender_id = g.id AND e.lang = 'en' " +
            "LEFT JOIN languages l ON l.code = COALESCE(n.lang, e.lang, 'en') ORDER BY g.sort, g.id", null, ("@lang", lang));
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<GenderResData>();
        while (await r.ReadAsync())
            list.Add(new GenderResData((int)r.GetInt64(0), r.GetString(1), r.IsDBNull(4) ? 0 : (int)r.GetInt64(4), r.GetString(3), r.GetString(2)));
        return [.. list];
    }

    /// <summary>
    /// Null means that no gender has this code. CreateUserAsync takes the id as given, so the code
    /// has to be resolved before it is called.
    /// </summary>
    public async Task<long?> GenderIdAsync(string code)
    {
        await using var c = await db.OpenAsync();
        return await Db.ScalarLongAsync(c, null, "SELECT id FROM genders WHERE code = @c", ("@c", code));
    }

    /// <summary>
    /// The phone is matched exactly, so the digits must be normalised as they were at sign-up. A
    /// disabled account is still returned, with Active false; null means an unknown phone.
    /// </summary>
    public async Task<UserLogin?> FindLoginAsync(string phoneDigits)
    {
        await using var c = await db.OpenAsync();
        await using var cmd = Db.Cmd(c, "SELECT id, password_hash, active FROM users WHERE phone = @p", null, ("@p", phoneDigits));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? new UserLogin(r.GetInt64(0), r.GetString(1), r.GetInt64(2) == 1) : null;
    }

    /// <summary>
    /// An id that matches no user changes nothing and raises no error.
    /// </summary>
    public async Task UpdatePasswordHashAsync(long userId, string hash)
    {
        await using var c = await db.OpenAsync();
        await Db.ExecAsync(c, null, "UPDATE users SET password_hash = @h WHERE id = @u", ("@h", hash), ("@u", userId));
    }

    /// <summary>
    /// The token is stored only as a hash, so UseRefreshTokenAsync must be given a hash made in the
    /// same way. Both times go through Ts because the expiry is later compared as text.
    /// </summary>
    public async Task StoreRefreshTokenAsync(long userId, string hash, string jti, DateTimeOffset now, DateTimeOffset expires)
    {
        await using var c = await db.OpenAsync();
        await Db.ExecAsync(c, null, "INSERT INTO refresh_tokens (user_id, token_hash, jti, created_at, expires_at) VALUES (@u, @h, @j, @c, @e)",
            ("@u", userId), ("@h", hash), ("@j", jti), ("@c", Ts(now)), ("@e", Ts(expires)));
    }

    /// <summary>Revokes a valid refresh token and returns its user, or null.</summary>
    public async Task<long?> UseRefreshTokenAsync(string hash, DateTimeOffset now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // Both sides of the expiry test are Ts texts of fixed width in UTC, so text order is time
        // order: "2025-01-02T00:00:00Z" sorts after "2025-01-01T23:59:59Z". A token that expires
        // in the current second is already refused.
        var uid = await Db.ScalarLongAsync(c, tx, "SELECT user_id FROM refresh_tokens WHERE token_hash = @h AND revoked = 0 AND expires_at > @n", ("@h", hash), ("@n", Ts(now)));
        if (uid == null) return null;
        // Repeating revoked = 0 makes the token single-use under concurrency. If two requests both
        // pass the SELECT, one UPDATE changes a row and yields the user, while the other changes
        // none and yields null.
        var n = await Db.ExecAsync(c, tx, "UPDATE refresh_tokens SET revoked = 1 WHERE token_hash = @h AND revoked = 0", ("@h", hash));
        await tx.CommitAsync();
        return n == 1 ? uid : null;
    }

    /// <summary>
    /// Converts to UTC and drops fractions of a second: 14:30:00 at +03:00 becomes 11:30:00Z.
    /// Changing the format would break the text comparison of token expiry with rows already
    /// stored.
    /// </summary>
    public static string Ts(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", Inv);

    /// <summary>Creates the account with its balance and its demo enrolments in one transaction.
    /// Returns null when the phone is taken.</summary>
    public async Task<SignUpResData?> CreateUserAsync(NewUser u, DateTimeOffset now, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // One timestamp serves all the rows and the reply, so created and updated times agree.
        var ts = Ts(now);
        long id;
        try
        {
            // Answers the usual case of a taken phone. Two sign-ups at the same moment can both
            // get past it; the unique constraint then stops the second, and the catch below turns
            // that into the same null.
            if (await Db.ScalarLongAsync(c, tx, "SELECT id FROM users WHERE phone = @p", ("@p", u.Phone)) != null) return null;
            // A new account joins the school with the lowest id.
            var school = await Db.ScalarLongAsync(c, tx, "SELECT MIN(id) FROM schools");
            // RETURNING hands back the new key from the insert itself, and the rows below need it
            // as their user_id.
            id = (await Db.ScalarLongAsync(c, tx,
                "INSERT INTO users (phone, password_hash, users_type, first_name, surname, patronymic, email, birthday, gender_id, lang, school_id, created_at, updated_at) " +
                "VALUES (@ph, @h, 'client', @f, @s, @p, @e, @b, @g, @l, @sc, @t, @t) RETURNING id",
                ("@ph", u.Phone), ("@h", u.PasswordHash), ("@f", u.FirstName), ("@s", u.Surname), ("@p", u.Patronymic), ("@e", u.Email),
                ("@b", u.Birthday), ("@g", u.GenderId), ("@l", u.Lang), ("@sc", school), ("@t", ts)))!.Value;
            await Db.ExecAsync(c, tx, "INSERT INTO balances (user_id, value, max_value) VALUES (@u, 0, 1000)", ("@u", id));
            // INSERT ... SELECT looks each lesson up by its code, so a code without a lesson adds
            // no row and does not fail the sign-up.
            foreach (var code in Seeder.NewAccountLessons)
                await Db.ExecAsync(c, tx, "INSERT INTO enrolments (user_id, lesson_id, created_at) SELECT @u, id, @t FROM lessons WHERE code = @c", ("@u", id), ("@t", ts), ("@c", code));
            await tx.CommitAsync();
        }
        catch (DbException e) when (Db.IsUniqueViolation(e))
        {
            // The transaction was not committed, so disposing it on return leaves no partial
            // account behind.
            return null;
        }
        // Runs after the commit, so the list includes the schools of the lessons just enrolled in.
        var (schoolId, schools) = await SchoolsOfAsync(c, id);
        var full = FullName(u.FirstName, u.Surname);
        // The reply is built from the input and from constants, not read back, so it has to be
        // kept in step with the inserts above. The empty picture selects the generated avatar.
        return new SignUpResData((int)id, (int)schoolId, (int)u.GenderId, await LangIdAsync(c, u.Lang), 1, 0, u.FirstName, u.Surname, u.Patronymic,
            full, full.ToLowerInvariant(), u.Birthday, ts, 1, schools, [], UserPicture(baseUrl, id, ""), ts, ts);
    }

    /// <summary>
    /// An unknown code gives 0 instead of an error.
    /// </summary>
    static async Task<int> LangIdAsync(DbConnection c, string lang) =>
        (int)(await Db.ScalarLongAsync(c, null, "SELECT id FROM languages WHERE code = @c", ("@c", lang)) ?? 0);

    /// <summary>
    /// Returns the user's own school apart and also within the full list. With own school 2 and
    /// lessons at schools 1 and 2 the result is (2, [1, 2]): the sorted set merges the duplicate
    /// and puts the ids in order.
    /// </summary>
    static async Task<(long School, int[] All)> SchoolsOfAsync(DbConnection c, long userId)
    {
        var school = await Db.ScalarLongAsync(c, null, "SELECT school_id FROM users WHERE id = @u", ("@u", userId)) ?? 0;
        var set = new SortedSet<int>();
        // 0 stands for no school and must not appear in the list as an id.
        if (school > 0) set.Add((int)school);
        await using var cmd = Db.Cmd(c, "SELECT DISTINCT l.school_id FROM enrolments e JOIN lessons l ON l.id = e.lesson_id WHERE e.user_id = @u", null, ("@u", userId));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) set.Add((int)r.GetInt64(0));
        return (school, [.. set]);
    }

    /// <summary>
    /// Null means that the user does not exist or is not active. The reply is put together from
    /// several queries on one connection, without a transaction.
    /// </summary>
    public async Task<StudentResData?> ProfileAsync(long userId, string lang, string baseUrl)
    {
        await using var c = await db.OpenAsync();
        string first, surname, patronymic, birthday, email, about, phone, linkedin, facebook, twitter, instagram, picture, schoolName, city, region, country;
        int active;
        // The blocks close each reader before the next command uses the connection. Each school
        // text falls back on its own from the requested language to English and then to an empty
        // string, so one reply can mix languages.
        await using (var cmd = Db.Cmd(c,
            "SELECT u.first_name, u.surname, u.patronymic, u.birthday, u.active, u.email, u.about_me, u.phone, u.linkedin, u.facebook, u.twitter, u.instagram, u.picture, " +
            "COALESCE(st.name, se.name, ''), COALESCE(st.city, se.city, ''), COALESCE(st.region, se.region, ''), COALESCE(st.country, se.country, '') " +
            "FROM users u LEFT JOIN school_texts st ON st.school_id = u.school_id AND st.lang = @lang " +
            "LEFT JOIN school_texts se ON se.school_id = u.school_id AND se.lang = 'en' WHERE u.id = @u AND u.active = 1", null, ("@u", userId), ("@lang", lang)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return null;
            // The values are copied to locals because the row is gone once the reader closes. The
            // indexes follow the SELECT list above.
            first = r.GetString(0); surname = r.GetString(1); patronymic = r.GetString(2); birthday = r.GetString(3); active = (int)r.GetInt64(4);
            email = r.GetString(5); about = r.GetString(6); phone = r.GetString(7); linkedin = r.GetString(8); facebook = r.GetString(9);
            twitter = r.GetString(10); instagram = r.GetString(11); picture = r.GetString(12); schoolName = r.GetString(13);
            city = r.GetString(14); region = r.GetString(15); country = r.GetString(16);
        }
        var (_, schools) = await SchoolsOfAsync(c, userId);
        var cards = new List<PaymentCardData>();
        await using (var cmd = Db.Cmd(c, "SELECT bin, last4, name FROM payment_cards WHERE user_id = @u ORDER BY id", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) cards.Add(new PaymentCardData(r.GetString(0), r.GetString(1), r.GetString(2)));
        // Stays at zero when the user has no balance row.
        var balance = new SBalanceData(0, 0);
        await using (var cmd = Db.Cmd(c, "SELECT value, max_value FROM balances WHERE user_id = @u", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            if (await r.ReadAsync()) balance = new SBalanceData((float)r.GetDouble(0), (int)r.GetInt64(1));
        // Links are read in one direction: the people this user is linked to, not those who link
        // to this user. The link type is stored as a key and turned into words through Texts.
        var linked = new List<SLinkedUserData>();
        await using (var cmd = Db.Cmd(c,
            "SELECT u.id, u.first_name, u.surname, u.picture, k.link_type FROM linked_users k JOIN users u ON u.id = k.linked_user_id WHERE k.user_id = @u ORDER BY u.id", null, ("@u", userId)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
            {
                var id = r.GetInt64(0);
                linked.Add(new SLinkedUserData((int)id, ShortName(r.GetString(1), r.GetString(2)), FullName(r.GetString(1), r.GetString(2)),
                    Texts.Get(lang, "link." + r.GetString(4)), UserPicture(baseUrl, id, r.GetString(3))));
            }
        // Empty parts are dropped so that the joined address has no stray commas: country
        // "Ukraine", no region and city "Kyiv" give "Ukraine, Kyiv".
        var cityParts = new[] { country, region, city }.Where(x => x.Length > 0);
        // The language id and code are those of the request, not those saved with the user. A
        // phone made of digits gets a leading plus, while one that holds any other character goes
        // out as stored.
        return new StudentResData((int)userId, await LangIdAsync(c, lang), lang, Texts.Get(lang, "company"), schoolName,
            first, surname, patronymic, FullName(first, surname), birthday, active, schools, UserPicture(baseUrl, userId, picture),
            email, about, $"campus:user:{userId}", phone.All(char.IsAsciiDigit) ? "+" + phone : phone, linkedin, facebook, twitter, instagram, [.. cards],
            string.Join(", ", cityParts), string.Join(", ", new[] { country, city }.Where(x => x.Length > 0)), balance, [.. linked]);
    }

    /// <summary>The user's lessons with dates from..to (inclusive, "yyyy-MM-dd"), by date, time and id.</summary>
    public async Task<SScheduleTodResData[]> LessonsAsync(long userId, string lang, DateOnly from, DateOnly to, string baseUrl)
    {
        // One catalog object serves the whole call, so all rows are resolved against the same
        // state.
        var cat = await catalog.GetAsync();
        await using var c = await db.OpenAsync();
        // The lesson id travels beside the reply because the reply has no field for it, yet the
        // classmates are matched by it at the end.
        var rows = new List<(SScheduleTodResData L, long Lesson)>();
        // Keyed by lesson, not by timetable entry: a lesson held three times in the period has one
        // list here.
        var students = new Dictionary<long, List<SStudentsData>>();
        // Two statements in one round trip: the student's lessons of the period, then the classmates of
        // every lesson the student has in that period.
        await using (var cmd = Db.Cmd(c,
            "SELECT s.id, s.lesson_id, s.place_id, s.teacher_id, s.date_event, s.time_beg, s.time_end, " +
            "CASE WHEN ci.user_id IS NULL THEN 0 ELSE 1 END " +
            "FROM enrolments e JOIN schedule s ON s.lesson_id = e.lesson_id " +
            "LEFT JOIN checkins ci ON ci.schedule_id = s.id AND ci.user_id = e.user_id " +
            "WHERE e.user_id = @u AND s.date_event >= @from AND s.date_event <= @to ORDER BY s.date_event, s.time_beg, s.id;\n" +
            "SELECT e2.lesson_id, u.id, u.first_name, u.surname, u.picture FROM enrolments e1 " +
            "JOIN enrolments e2 ON e2.lesson_id = e1.lesson_id JOIN users u ON u.id = e2.user_id " +
            "WHERE e1.user_id = @u AND u.active = 1 AND EXISTS (SELECT 1 FROM schedule s WHERE s.lesson_id = e1.lesson_id AND s.date_event >= @from AND s.date_event <= @to) " +
            "ORDER BY e2.lesson_id, u.surname, u.first_name, u.id", null,
            ("@u", userId), ("@from", from.ToString("yyyy-MM-dd", Inv)), ("@to", to.ToString("yyyy-MM-dd", Inv))))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            // First result set. The dates are "yyyy-MM-dd" texts, so the range test in SQL is a
            // text comparison that includes both ends.
            while (await r.ReadAsync())
            {
                long lessonId = r.GetInt64(1), placeId = r.GetInt64(2), teacherId = r.GetInt64(3);
                // The lesson, place and teacher must all be known to the catalog; if one is
                // missing, the entry is left out of this reply.
                if (!cat.Lessons.TryGetValue(lessonId, out var lesson) || !cat.Places.TryGetValue(placeId, out var place) || !cat.Teachers.TryGetValue(teacherId, out var teacher))
                {
                    catalog.Invalidate(); // added since the last load: the next request sees it
                    continue;
                }
                var text = cat.Text(lessonId, lang);
                var school = cat.School(place.SchoolId, lang);
                // Students start empty because the classmates arrive only with the second result
                // set. The date gets a midnight time: "2025-03-01" becomes "2025-03-01T00:00:00".
                rows.Add((new SScheduleTodResData((int)r.GetInt64(0), (int)place.SchoolId, school.Name, school.Address, place.Room,
                    (int)teacherId, teacher.FullName, Url(baseUrl, teacher.Picture), (int)userId, r.GetString(4) + "T00:00:00",
                    r.GetString(5), r.GetString(6), lesson.Color, text.Name, [], r.GetInt64(7) == 1, text.Description,
                    lesson.MinAge, lesson.MaxAge, lesson.Bonus, text.BonusName, lesson.Links), lessonId));
            }
            // Moves on to the classmates. The order of these two loops must match the order of the
            // two statements.
            await r.NextResultAsync();
            while (await r.ReadAsync())
            {
                var lid = r.GetInt64(0);
                // Starts a list at the first classmate of a lesson. The query does not leave out
                // the asking user, who therefore appears among the students too.
                if (!students.TryGetValue(lid, out var list)) students[lid] = list = [];
                var uid = r.GetInt64(1);
                list.Add(new SStudentsData((int)uid, UserPicture(baseUrl, uid, r.GetString(4)), FullName(r.GetString(2), r.GetString(3)), ShortName(r.GetString(2), r.GetString(3))));
            }
        }
        var result = new SScheduleTodResData[rows.Count];
        // Each entry is copied with its own student array, in the order of the rows; a lesson
        // without active students gets an empty one.
        for (var i = 0; i < rows.Count; i++)
            result[i] = rows[i].L with { Students = students.TryGetValue(rows[i].Lesson, out var st) ? [.. st] : [] };
        return result;
    }

    /// <summary>
    /// Returns the entry even when the user is not enrolled, so the caller has to look at Enrolled.
    /// Null means only that no such entry exists.
    /// </summary>
    public async Task<ScheduleEntry?> ScheduleEntryAsync(long userId, long scheduleId, string lang)
    {
        await using var c = await db.OpenAsync();
        // Counting in subqueries keeps the result to one row per entry; joining enrolments and
        // check-ins for a flag would tie the row to their presence.
        await using var cmd = Db.Cmd(c,
            "SELECT s.id, s.lesson_id, s.date_event, s.time_beg, s.time_end, COALESCE(lt.name, le.name, ''), " +
            "(SELECT COUNT(*) FROM enrolments e WHERE e.user_id = @u AND e.lesson_id = s.lesson_id), " +
            "(SELECT COUNT(*) FROM checkins ci WHERE ci.user_id = @u AND ci.schedule_id = s.id) " +
            "FROM schedule s LEFT JOIN lesson_texts lt ON lt.lesson_id = s.lesson_id AND lt.lang = @lang " +
            "LEFT JOIN lesson_texts le ON le.lesson_id = s.lesson_id AND le.lang = 'en' WHERE s.id = @s", null,
            ("@u", userId), ("@s", scheduleId), ("@lang", lang));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new ScheduleEntry(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6) > 0, r.GetInt64(7) > 0);
    }

    /// <summary>Switches the check-in on, or off when it was on; returns the new state.</summary>
    public async Task<bool> ToggleCheckInAsync(long userId, long scheduleId, DateTimeOffset now)
    {
        await using var c = await db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // The delete doubles as the test of the old state: one row removed means the check-in was
        // on and is now off, none means it was off and has to be inserted.
        var removed = await Db.ExecAsync(c, tx, "DELETE FROM checkins WHERE user_id = @u AND schedule_id = @s", ("@u", userId), ("@s", scheduleId));
        // If another request inserts the same check-in in between, ON CONFLICT keeps that row and
        // the result is still "on".
        if (removed == 0)
            await Db.ExecAsync(c, tx, "INSERT INTO checkins (user_id, schedule_id, created_at) VALUES (@u, @s, @t) ON CONFLICT (user_id, schedule_id) DO NOTHING",
                ("@u", userId), ("@s", scheduleId), ("@t", Ts(now)));
        await tx.CommitAsync();
        return removed == 0;
    }

    /// <summary>
    /// A database that cannot be reached shows up as an exception from OpenAsync, not as false.
    /// </summary>
    public async Task<bool> PingAsync()
    {
        await using var c = await db.OpenAsync();
        return await Db.ScalarLongAsync(c, null, "SELECT 1") == 1;
    }
}
