/*
 * Builds demo content from static tables and copies weekly timetable rows into dated schedule
 * rows. SeedDemoAsync walks the tables parents first, collecting the ids the database returns,
 * because later rows refer to earlier ones by position or lesson code; HistorySeeder then adds to
 * the same transaction. MaterialiseAsync works from the timetable table rather than the arrays
 * here, so it adds nothing until that table has rows. The two share no state in memory, each opens
 * its own transaction on the caller's connection, and both count weekdays from 1 for Monday to 7
 * for Sunday.
 */
using System.Data.Common;
using System.Globalization;

namespace Campus.Server.Data;

/// <summary>Demo data for an empty database (schools, places, teachers, lessons, a weekly timetable, a demo
/// student with classmates, cards and family), and the rolling materialisation of the timetable into dated
/// schedule entries from the Monday of the previous week to the Sunday twelve weeks ahead (the calendar feed's
/// reach).</summary>
public static class Seeder
{
    /// <summary>Lessons a new account is enrolled in, by code.</summary>
    public static readonly string[] NewAccountLessons = ["english", "math", "chess"];

    /// <summary>
    /// En and Uk are read by position when school_texts is filled: name, address, city, region,
    /// country. An array with fewer than five entries throws during seeding.
    /// </summary>
    private sealed record School(string Code, string[] En, string[] Uk);
    /// <summary>
    /// School is a 1-based position in Schools. En and Uk hold name, description and bonus name in
    /// that order, and Links separates several addresses with a newline.
    /// </summary>
    private sealed record Lesson(string Code, int School, string Color, int MinAge, int MaxAge, int Bonus, string Links, string[] En, string[] Uk);

    /// <summary>
    /// The order matters: Places and Lessons point here by 1-based position, and every user seeded
    /// by SeedDemoAsync gets the first school. Inserting an entry anywhere but at the end moves
    /// those references.
    /// </summary>
    private static readonly School[] Schools =
    [
        new("central", ["Campus Central", "12 Khreshchatyk St", "Kyiv", "Kyiv region", "Ukraine"], ["Кампус Центр", "вул. Хрещатик, 12", "Київ", "Київська область", "Україна"]),
        new("podil", ["Campus Podil", "5 Sahaidachnoho St", "Kyiv", "Kyiv region", "Ukraine"], ["Кампус Поділ", "вул. Сагайдачного, 5", "Київ", "Київська область", "Україна"]),
        new("lviv", ["Campus Lviv", "3 Rynok Sq", "Lviv", "Lviv region", "Ukraine"], ["Кампус Львів", "пл. Ринок, 3", "Львів", "Львівська область", "Україна"]),
    ];

    // (school index, room)
    private static readonly (int School, string Room)[] Places = [(1, "Room 101"), (1, "Room 204"), (1, "Online"), (2, "Studio A"), (2, "Room 12"), (3, "Lab 3"), (3, "Hall")];

    // The last teacher has no picture, so a card shows its placeholder.
    private static readonly string[] Teachers = ["Olena Kovalenko", "Andrii Melnyk", "Iryna Shevchenko", "Taras Bondarenko", "Natalia Tkachenko", "Mykola Kravets", "Petro Hnatenko"];

    /// <summary>
    /// Code is the key by which the timetable, the classmates and the demo student's enrolments
    /// find a lesson's id. A code used there but absent here throws on the dictionary lookup,
    /// before anything is committed.
    /// </summary>
    private static readonly Lesson[] Lessons =
    [
        // Colours come with and without "#", and one is too short to read (the card's pale default).
        new("english", 1, "4A90D9", 12, 99, 10, "https://zoom.us/j/5550001111",
            ["English B1", "Conversation and grammar, unit 7.", "Campus coins"], ["Англійська B1", "Розмовна практика і граматика, розділ 7.", "Кампус-монети"]),
        new("math", 1, "#E67E22", 10, 18, 15, "",
            ["Mathematics", "Quadratic equations and functions.", "Campus coins"], ["Математика", "Квадратні рівняння та функції.", "Кампус-монети"]),
        new("csharp", 2, "#27AE60", 14, 99, 20, "https://join.skype.com/campus-csharp\nhttps://learn.microsoft.com/dotnet/csharp/",
            ["Programming in C#", "Classes, records and collections.", "Campus coins"], ["Програмування на C#", "Класи, записи та колекції.", "Кампус-монети"]),
        new("art", 2, "#9B59B6", 6, 99, 5, "",
            ["Art studio", "Watercolour landscapes.", "Campus coins"], ["Художня студія", "Акварельні пейзажі.", "Кампус-монети"]),
        new("literature", 1, "#C03", 12, 18, 10, "",
            ["Ukrainian literature", "Poetry of the twentieth century.", "Campus coins"], ["Українська література", "Поезія двадцятого століття.", "Кампус-монети"]),
        new("chess", 3, "#34495E", 7, 99, 5, "https://zoom.us/j/5550002222",
            ["Chess club", "Openings and endgames; online or in the hall.", "Campus coins"], ["Шаховий клуб", "Дебюти й ендшпілі; онлайн або в залі.", "Кампус-монети"]),
        new("robotics", 3, "#16A085", 10, 16, 25, "https://campus.example/robotics",
            ["Robotics", "Building a line-following robot.", "Campus coins"], ["Робототехніка", "Збираємо робота, що їде по лінії.", "Кампус-монети"]),
        new("piano", 2, "#D35400", 6, 99, 10, "",
            ["Piano", "Scales and a short piece.", "Campus coins"], ["Фортепіано", "Гами та коротка п'єса.", "Кампус-монети"]),
        // Open all day, every day: its check-in is open whenever a newcomer tries the app.
        new("studyhall", 1, "#F1C40F", 6, 99, 2, "https://zoom.us/j/5550003333\nhttps://campus.example/study-hall",
            ["Study hall", "Drop in any time: homework help and quiet desks.", "Campus coins"], ["Читальна зала", "Заходьте будь-коли: допомога з домашнім завданням і тихі місця.", "Кампус-монети"]),
    ];

    // (lesson code, place index, teacher index, weekdays, begin, end)
    private static readonly (string Lesson, int Place, int Teacher, int[] Days, string Beg, string End)[] Timetable =
    [
        ("english", 1, 1, [1, 3, 5], "09:30:00", "11:00:00"),
        ("math", 2, 2, [2, 4], "10:00:00", "11:30:00"),
        ("csharp", 4, 3, [1, 4], "15:00:00", "16:30:00"),
        ("art", 5, 4, [6], "11:00:00", "13:00:00"),
        ("literature", 2, 5, [3, 5], "13:00:00", "14:00:00"),
        ("chess", 7, 6, [1, 2, 3, 4, 5, 6, 7], "18:00:00", "19:00:00"),
        ("robotics", 6, 6, [2, 6], "16:00:00", "17:30:00"),
        ("piano", 4, 4, [7], "12:00:00", "13:00:00"),
        ("studyhall", 1, 7, [1, 2, 3, 4, 5, 6, 7], "00:00:00", "23:59:00"),
    ];

    // Classmates: (first, surname, gender, lessons); they cannot sign in.
    private static readonly (string First, string Surname, string Gender, string[] Lessons)[] Classmates =
    [
        ("Sofia", "Demchenko", "female", ["english", "art", "chess"]),
        ("Maksym", "Hnatiuk", "male", ["english", "math", "csharp", "chess"]),
        ("Anna", "Lysenko", "female", ["english", "literature", "robotics"]),
        ("Bohdan", "Savchuk", "male", ["math", "csharp", "robotics", "chess"]),
        ("Yana", "Moroz", "female", ["math", "literature", "piano"]),
        ("Oksana", "Demchenko", "female", []),
    ];

    /// <summary>
    /// Converts to UTC and drops fractions of a second, so 12:30:00 at +02:00 becomes 10:30:00Z.
    /// The fixed width makes text order equal time order, and the invariant culture keeps the
    /// process's own calendar out of the year.
    /// </summary>
    private static string Ts(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Fills an empty database in one transaction, or does nothing when a school already exists.
    /// The tables must exist beforehand, and the genders rows too, since users look their gender up
    /// by code. An exception at any step leaves the method before the commit, so no half-filled
    /// demo remains to be mistaken for a finished one.
    /// </summary>
    public static async Task SeedDemoAsync(DbConnection c, CampusSettings s, DateTimeOffset now, ILogger log)
    {
        await using var tx = await c.BeginTransactionAsync();
        // One school row is enough to count as seeded. That works as a marker because schools are
        // committed together with everything after them.
        if (await Db.ScalarLongAsync(c, tx, "SELECT COUNT(*) FROM schools") > 0)
        {
            return; // seeded before, or by another instance
        }

        // One timestamp serves the users, the classmates' enrolments and the history, so they
        // agree to the second.
        var ts = Ts(now);
        // Filled in the order of Schools, so a 1-based reference n is found at index n - 1.
        var schoolIds = new List<long>();
        foreach (var sc in Schools)
        {
            var id = (await Db.ScalarLongAsync(c, tx, "INSERT INTO schools (code) VALUES (@c) RETURNING id", ("@c", sc.Code)))!.Value;
            schoolIds.Add(id);
            // Two text rows per school, one for each language; lessons get the same pair below.
            foreach (var (lang, t) in new[] { ("en", sc.En), ("uk", sc.Uk) })
            {
                await Db.ExecAsync(c, tx, "INSERT INTO school_texts (school_id, lang, name, address, city, region, country) VALUES (@s, @l, @n, @a, @c, @r, @co)",
                    ("@s", id), ("@l", lang), ("@n", t[0]), ("@a", t[1]), ("@c", t[2]), ("@r", t[3]), ("@co", t[4]));
            }
        }
        var placeIds = new List<long>();
        foreach (var (school, room) in Places)
        {
            // Studio A names school 2, so it takes schoolIds[1], the id of "podil".
            placeIds.Add((await Db.ScalarLongAsync(c, tx, "INSERT INTO places (school_id, room) VALUES (@s, @r) RETURNING id", ("@s", schoolIds[school - 1]), ("@r", room)))!.Value);
        }

        var teacherIds = new List<long>();
        for (var i = 0; i < Teachers.Length; i++)
        {
            // Picture names count from 1: the first teacher gets avatar-teacher-1.png, and the
            // seventh and last gets an empty string.
            teacherIds.Add((await Db.ScalarLongAsync(c, tx, "INSERT INTO teachers (full_name, picture) VALUES (@n, @p) RETURNING id",
                ("@n", Teachers[i]), ("@p", i == Teachers.Length - 1 ? "" : $"avatar-teacher-{i + 1}.png")))!.Value);
        }

        var lessonIds = new Dictionary<string, long>();
        foreach (var l in Lessons)
        {
            var id = (await Db.ScalarLongAsync(c, tx, "INSERT INTO lessons (code, school_id, color, min_age, max_age, bonus, links) VALUES (@c, @s, @col, @mi, @ma, @b, @li) RETURNING id",
                ("@c", l.Code), ("@s", schoolIds[l.School - 1]), ("@col", l.Color), ("@mi", (long)l.MinAge), ("@ma", (long)l.MaxAge), ("@b", (long)l.Bonus), ("@li", l.Links)))!.Value;
            lessonIds[l.Code] = id;
            foreach (var (lang, t) in new[] { ("en", l.En), ("uk", l.Uk) })
            {
                await Db.ExecAsync(c, tx, "INSERT INTO lesson_texts (lesson_id, lang, name, description, bonus_name) VALUES (@l, @lang, @n, @d, @b)",
                    ("@l", id), ("@lang", lang), ("@n", t[0]), ("@d", t[1]), ("@b", t[2]));
            }
        }
        foreach (var (lesson, place, teacher, days, beg, end) in Timetable)
        {
            // One timetable row per weekday: "english" with days 1, 3 and 5 gives three rows that
            // differ only in weekday.
            foreach (var d in days)
            {
                await Db.ExecAsync(c, tx, "INSERT INTO timetable (lesson_id, place_id, teacher_id, weekday, time_beg, time_end) VALUES (@l, @p, @t, @w, @b, @e)",
                    ("@l", lessonIds[lesson]), ("@p", placeIds[place - 1]), ("@t", teacherIds[teacher - 1]), ("@w", (long)d), ("@b", beg), ("@e", end));
            }
        }

        // Inserts a user with its balance row and returns the new id. It uses schoolIds[0] and the
        // shared transaction, so it can only run after the schools are in. An unknown gender code
        // makes the subselect yield NULL instead of failing by itself.
        async Task<long> AddUser(string phone, string hash, string first, string surname, string patronymic, string email, string birthday, string gender, string lang, string picture)
        {
            var uid = (await Db.ScalarLongAsync(c, tx,
                "INSERT INTO users (phone, password_hash, users_type, first_name, surname, patronymic, email, birthday, gender_id, lang, school_id, picture, created_at, updated_at) " +
                "VALUES (@ph, @h, 'client', @f, @s, @p, @e, @b, (SELECT id FROM genders WHERE code = @g), @l, @sc, @pic, @t, @t) RETURNING id",
                ("@ph", phone), ("@h", hash), ("@f", first), ("@s", surname), ("@p", patronymic), ("@e", email), ("@b", birthday), ("@g", gender), ("@l", lang),
                ("@sc", schoolIds[0]), ("@pic", picture), ("@t", ts)))!.Value;
            await Db.ExecAsync(c, tx, "INSERT INTO balances (user_id, value, max_value) VALUES (@u, 0, 1000)", ("@u", uid));
            return uid;
        }

        var demo = await AddUser(Phone.Digits(s.DemoPhone), PasswordHashing.Hash(s.DemoPassword, s.Pbkdf2Iterations),
            "Dmytro", "Demchenko", "Ivanovych", "demo@campus.example", "2008-05-14", "male", "en", "avatar-demo-student.png");
        // Changes the zero balance row that AddUser has just inserted; without that row the update
        // would match nothing.
        await Db.ExecAsync(c, tx, "UPDATE balances SET value = 320.5 WHERE user_id = @u", ("@u", demo));
        await Db.ExecAsync(c, tx, "UPDATE users SET about_me = @a, instagram = @i, linkedin = @li WHERE id = @u",
            ("@a", "I like robots, chess and C#."), ("@i", "https://instagram.com/campus.demo"), ("@li", "https://linkedin.com/in/campus-demo"), ("@u", demo));
        // Enrolled since before the history of past weeks, so those lessons count in the results.
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        // Midnight UTC on the day before the history's first day, so the enrolment is older than
        // every lesson from that day on.
        var enrolled = Ts(new DateTimeOffset(HistorySeeder.Start(today).AddDays(-1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero));
        // Seven of the nine lessons; "art" and "piano" stay without the demo student.
        foreach (var code in new[] { "english", "math", "csharp", "literature", "chess", "robotics", "studyhall" })
        {
            await Db.ExecAsync(c, tx, "INSERT INTO enrolments (user_id, lesson_id, created_at) VALUES (@u, @l, @t)", ("@u", demo), ("@l", lessonIds[code]), ("@t", enrolled));
        }

        await Db.ExecAsync(c, tx, "INSERT INTO payment_cards (user_id, bin, last4, name) VALUES (@u, '414141', '4242', 'Visa Classic')", ("@u", demo));
        await Db.ExecAsync(c, tx, "INSERT INTO payment_cards (user_id, bin, last4, name) VALUES (@u, '555555', '4444', 'Mastercard Gold')", ("@u", demo));

        var n = 0;
        // Keyed by first name for the family links below, so first names in Classmates must
        // differ: a repeated one would replace the earlier id.
        var ids = new Dictionary<string, long>();
        foreach (var (first, surname, gender, lessons) in Classmates)
        {
            n++;
            // The counter gives each classmate its own phone text and picture, such as
            // demo-classmate-1. The "!" is stored as it stands, without going through
            // PasswordHashing.Hash.
            var uid = await AddUser($"demo-classmate-{n}", "!", first, surname, "", "", "2009-01-01", gender, "uk", $"avatar-classmate-{n}.png");
            ids[first] = uid;
            foreach (var code in lessons)
            {
                await Db.ExecAsync(c, tx, "INSERT INTO enrolments (user_id, lesson_id, created_at) VALUES (@u, @l, @t)", ("@u", uid), ("@l", lessonIds[code]), ("@t", ts));
            }
        }
        // Links run from the demo student to the relative; no row is inserted for the opposite
        // direction. Oksana has no lessons and is here only as the parent.
        await Db.ExecAsync(c, tx, "INSERT INTO linked_users (user_id, linked_user_id, link_type) VALUES (@u, @o, 'parent')", ("@u", demo), ("@o", ids["Oksana"]));
        await Db.ExecAsync(c, tx, "INSERT INTO linked_users (user_id, linked_user_id, link_type) VALUES (@u, @o, 'sibling')", ("@u", demo), ("@o", ids["Sofia"]));
        // Runs before the commit and on the same transaction, so it sees the rows inserted above
        // and is undone with them on failure.
        await HistorySeeder.SeedAsync(c, tx, demo, today, ts);
        await tx.CommitAsync();
        // Logged after the commit, so the message never reports a seed that was rolled back.
        log.DemoSeeded(Schools.Length, Lessons.Length, demo);
    }

    /// <summary>Monday of the week that holds the date.</summary>
    public static DateOnly Monday(DateOnly d) => d.AddDays(-(((int)d.DayOfWeek + 6) % 7));

    /// <summary>Weeks after the current one whose lessons exist as dated entries.</summary>
    public const int WeeksAhead = 12;

    /// <summary>
    /// Can be repeated on any day: dates already present are skipped and only missing ones are
    /// added. A skipped row keeps its old place, teacher and times even if its timetable row has
    /// changed since. Returns the sum of what the inserts report.
    /// </summary>
    public static async Task<int> MaterialiseAsync(DbConnection c, DateOnly today)
    {
        // For a Wednesday, Monday() goes back two days and this seven more, so the range starts
        // nine days before today.
        var from = Monday(today).AddDays(-7);
        var added = 0;
        await using var tx = await c.BeginTransactionAsync();
        // With WeeksAhead at 12 this covers 7 * 14 = 98 days, offsets 0 to 97: the previous week,
        // the current one and twelve more. The - 1 keeps the following Monday out.
        for (var d = from; d <= from.AddDays((7 * (WeeksAhead + 2)) - 1); d = d.AddDays(1))
        {
            // DayOfWeek starts at Sunday = 0, while the timetable uses Monday = 1 to Sunday = 7.
            // Sunday gives (0 + 6) % 7 + 1 = 7 and Monday (1 + 6) % 7 + 1 = 1.
            var wd = ((int)d.DayOfWeek + 6) % 7 + 1;
            // One statement copies all timetable rows of that weekday to the date. The conflict
            // clause needs a unique constraint on (timetable_id, date_event); it is what lets
            // overlapping runs meet the same day without duplicates or an error.
            added += await Db.ExecAsync(c, tx,
                "INSERT INTO schedule (timetable_id, lesson_id, place_id, teacher_id, date_event, time_beg, time_end) " +
                "SELECT id, lesson_id, place_id, teacher_id, @d, time_beg, time_end FROM timetable WHERE weekday = @w " +
                "ON CONFLICT (timetable_id, date_event) DO NOTHING",
                ("@d", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), ("@w", (long)wd));
        }
        // The days become visible together; a failure on any of them leaves the schedule as it was
        // before the call.
        await tx.CommitAsync();
        return added;
    }
}
