/*
 * Serves schedule texts from one immutable-by-convention Snapshot that callers get from GetAsync
 * and read without a lock. A snapshot past its age is replaced by one caller, while callers that
 * find the load taken keep using the old one; with no snapshot at all, callers wait for the load.
 * LoadAsync reads five tables over one connection into new dictionaries, and only a finished
 * snapshot is published in _current. Text and School then resolve a language within the snapshot
 * the caller holds.
 */
namespace Campus.Server.Data;

/// <summary>The slowly changing part of a lesson card (lessons with their texts, places, teachers, schools
/// with their texts), held in memory and reloaded from the database when older than a minute, so that the
/// schedule queries only read what changes per student (schedule, enrolments, check-ins). Changes made by
/// an administrator in the database show within that minute on every instance.</summary>
public sealed class Catalog(Db db) : IDisposable
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Links holds the trimmed, non-empty lines of the newline-separated links column, so it is
    /// empty rather than null when a lesson has none.
    /// </summary>
    public sealed record LessonInfo(long SchoolId, string Color, int MinAge, int MaxAge, int Bonus, string[] Links);
    public sealed record LessonText(string Name, string Description, string BonusName);
    public sealed record PlaceInfo(long SchoolId, string Room);
    public sealed record TeacherInfo(string FullName, string Picture);
    public sealed record SchoolText(string Name, string Address);

    public sealed class Snapshot
    {
        /// <summary>
        /// Milliseconds from Environment.TickCount64, which clock changes don't move; comparable
        /// only with ticks of the same machine run, so not a timestamp to store or send.
        /// </summary>
        public required long LoadedAt { get; init; }
        /// <summary>Counts the loads of this catalog: replies built from a snapshot are kept under its number.</summary>
        public required long Generation { get; init; }
        /// <summary>
        /// The dictionaries are handed out uncopied to concurrent readers, so nothing may change
        /// them once the snapshot is published.
        /// </summary>
        public required Dictionary<long, LessonInfo> Lessons { get; init; }
        public required Dictionary<(long, string), LessonText> LessonTexts { get; init; }
        public required Dictionary<long, PlaceInfo> Places { get; init; }
        public required Dictionary<long, TeacherInfo> Teachers { get; init; }
        public required Dictionary<(long, string), SchoolText> SchoolTexts { get; init; }

        /// <summary>
        /// Tries the asked language, then Texts.Fallback, then gives empty strings, so an unknown
        /// lesson yields a blank text and never null.
        /// </summary>
        public LessonText Text(long lesson, string lang) =>
            LessonTexts.TryGetValue((lesson, lang), out var t) || LessonTexts.TryGetValue((lesson, Texts.Fallback), out t) ? t : new LessonText("", "", "");

        public SchoolText School(long school, string lang) =>
            SchoolTexts.TryGetValue((school, lang), out var t) || SchoolTexts.TryGetValue((school, Texts.Fallback), out t) ? t : new SchoolText("", "");
    }

    /// <summary>
    /// Volatile because GetAsync reads it outside the semaphore: a reader sees either the previous
    /// snapshot or a completely built new one.
    /// </summary>
    private volatile Snapshot? _current;
    private long _loads;
    /// <summary>
    /// One permit, so at most one load runs at a time in this catalog.
    /// </summary>
    private readonly SemaphoreSlim _loading = new(1, 1);

    /// <summary>
    /// Dropping the snapshot, unlike letting it age, makes the next GetAsync wait for a load
    /// instead of being served the old data.
    /// </summary>
    public void Invalidate() => _current = null;

    public void Dispose() => _loading.Dispose();

    public async ValueTask<Snapshot> GetAsync()
    {
        // Copied to a local because Invalidate or a finished load can change the field between the
        // checks below.
        var s = _current;
        // An age of 59,999 ms is still served; at 60,000 ms a reload is due.
        if (s != null && Environment.TickCount64 - s.LoadedAt < MaxAge.TotalMilliseconds)
        {
            return s;
        }

        // WaitAsync(0) doesn't block: true means this caller now holds the permit and goes on to
        // reload, false that another one has it.
        if (s != null && !await _loading.WaitAsync(0))
        {
            return s; // someone is reloading; the old one is fine meanwhile
        }

        // A caller with an old snapshot already took the permit above; waiting again here would
        // deadlock it. Either way exactly one permit is held on entering the try.
        if (s == null)
        {
            await _loading.WaitAsync();
        }

        try
        {
            // Looks again under the permit, since another caller may have loaded during the wait:
            // of ten callers arriving at an empty catalog, one loads and nine return here.
            var again = _current;
            if (again != null && Environment.TickCount64 - again.LoadedAt < MaxAge.TotalMilliseconds)
            {
                return again;
            }

            // If the load throws, _current is left as it was, the exception reaches this caller,
            // and the released permit lets a later call try again.
            var fresh = await LoadAsync();
            _current = fresh;
            return fresh;
        }
        finally
        {
            _loading.Release();
        }
    }

    /// <summary>Every statement a load runs: the tables read here reach schedule replies through the snapshot's
    /// generation, not through a version the database's triggers move.</summary>
    internal static readonly string[] Reads = [LessonsSql, LessonTextsSql, PlacesSql, TeachersSql, SchoolTextsSql];
    /// <summary>
    /// LoadAsync reads columns by position, so the column order in these statements must change
    /// together with the ordinals there.
    /// </summary>
    private const string LessonsSql = "SELECT id, school_id, color, min_age, max_age, bonus, links FROM lessons";
    private const string LessonTextsSql = "SELECT lesson_id, lang, name, description, bonus_name FROM lesson_texts";
    private const string PlacesSql = "SELECT id, school_id, room FROM places";
    private const string TeachersSql = "SELECT id, full_name, picture FROM teachers";
    private const string SchoolTextsSql = "SELECT school_id, lang, name, address FROM school_texts";

    private async Task<Snapshot> LoadAsync()
    {
        await using var c = await db.OpenAsync();
        var lessons = new Dictionary<long, LessonInfo>();
        await using (var cmd = Db.Cmd(c, LessonsSql))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                // "a\n\n b " becomes ["a", "b"]: blank lines are dropped and the rest trimmed.
                var links = r.GetString(6);
                lessons[r.GetInt64(0)] = new LessonInfo(r.GetInt64(1), r.GetString(2), (int)r.GetInt64(3), (int)r.GetInt64(4), (int)r.GetInt64(5),
                    links.Length == 0 ? [] : links.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }
        }

        var lessonTexts = new Dictionary<(long, string), LessonText>();
        await using (var cmd = Db.Cmd(c, LessonTextsSql))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                lessonTexts[(r.GetInt64(0), r.GetString(1))] = new LessonText(r.GetString(2), r.GetString(3), r.GetString(4));
            }
        }

        var places = new Dictionary<long, PlaceInfo>();
        await using (var cmd = Db.Cmd(c, PlacesSql))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                places[r.GetInt64(0)] = new PlaceInfo(r.GetInt64(1), r.GetString(2));
            }
        }

        var teachers = new Dictionary<long, TeacherInfo>();
        await using (var cmd = Db.Cmd(c, TeachersSql))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                teachers[r.GetInt64(0)] = new TeacherInfo(r.GetString(1), r.GetString(2));
            }
        }

        var schools = new Dictionary<(long, string), SchoolText>();
        await using (var cmd = Db.Cmd(c, SchoolTextsSql))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
            {
                schools[(r.GetInt64(0), r.GetString(1))] = new SchoolText(r.GetString(2), r.GetString(3));
            }
        }

        // Reached only after all five reads succeed, so a failed load uses up no generation
        // number; the first snapshot gets 1. The age counts from the end of the load, not its
        // start.
        return new Snapshot
        {
            LoadedAt = Environment.TickCount64,
            Generation = Interlocked.Increment(ref _loads),
            Lessons = lessons,
            LessonTexts = lessonTexts,
            Places = places,
            Teachers = teachers,
            SchoolTexts = schools,
        };
    }
}
