using System.Globalization;
using System.Text;

namespace Campus.Server.Data;

/// <summary>Reads the schedule versions of many requests with one statement. Every schedule request asks the
/// database for them (so that a change made through another instance, or straight in the database, shows on the
/// next read); under load most of a cached reply's cost was that one-row statement, paid once per request.</summary>
/// <remarks>A request never joins a read already under way, which may have taken its snapshot before a change the
/// request must see: it joins the next read, which starts when the running one ends and answers every request
/// that came in meanwhile, whatever their students (one statement for the two shared numbers and all their
/// students' numbers, so in one snapshot). With no read under way a request starts its own at once, so a quiet
/// server pays no wait; a busy one pays at most one extra statement's time and sends one statement per batch
/// (about twenty requests a statement at 60,000 week reads a second on PostgreSQL).</remarks>
public sealed class ScheduleVersionReads(Db db)
{
    private sealed class Batch
    {
        public readonly HashSet<long> Users = [];
        public readonly TaskCompletionSource<Read> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed record Read(long Roster, long Timetable, Dictionary<long, long> Users);

    private readonly Lock _gate = new();
    private bool _running;
    private Batch? _next;

    // Shared numbers first (kind 0), then one row per student that has a number (kind 1); the columns are never
    // NULL, a student without a row reads 0.
    private const string SqliteSql =
        "SELECT 0, 0, (SELECT version FROM roster_version WHERE id = 1), (SELECT version FROM timetable_version WHERE id = 1) " +
        "UNION ALL SELECT 1, user_id, version, 0 FROM user_schedule_version WHERE user_id IN (SELECT value FROM json_each(@u))";
    private const string PostgresSql =
        "SELECT 0, 0::bigint, (SELECT version FROM roster_version WHERE id = 1), (SELECT version FROM timetable_version WHERE id = 1) " +
        "UNION ALL SELECT 1, user_id, version, 0 FROM user_schedule_version WHERE user_id = ANY($1)";

    /// <summary>The versions as the database held them at a moment after this call began.</summary>
    public async Task<ScheduleStore.Versions> ReadAsync(long userId)
    {
        Batch mine;
        bool start;
        lock (_gate)
        {
            start = !_running;
            if (start)
            {
                _running = true;
                mine = new Batch();
            }
            else
            {
                mine = _next ??= new Batch();
            }
            mine.Users.Add(userId);
        }
        if (start)
        {
            _ = RunAsync(mine);
        }

        var read = await mine.Done.Task;
        return new ScheduleStore.Versions(read.Roster, read.Timetable, read.Users.GetValueOrDefault(userId));
    }

    private async Task RunAsync(Batch batch)
    {
        try
        {
            batch.Done.SetResult(await QueryAsync(batch.Users));
        }
        catch (Exception e)
        {
            batch.Done.SetException(e);
        }
        Batch? next;
        lock (_gate)
        {
            next = _next;
            _next = null;
            _running = next != null;
        }
        // On a thread of the pool: SQLite answers synchronously, and the request that ran this read should go on
        // with its own reply rather than run the next batch for the others.
        if (next != null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static s => _ = s.Self.RunAsync(s.Next), (Self: this, Next: next), preferLocal: false);
        }
    }

    private async Task<Read> QueryAsync(HashSet<long> users)
    {
        long roster = -1, timetable = -1;
        var found = new Dictionary<long, long>(users.Count);
        if (await db.OpenSequentialAsync() is { } connection)
        {
            await using (connection)
            {
                await using var cmd = new Npgsql.NpgsqlCommand(PostgresSql, connection);
                cmd.Parameters.Add(new Npgsql.NpgsqlParameter<long[]> { TypedValue = [.. users] });
                await using var pr = await cmd.ExecuteReaderAsync();
                while (await pr.ReadAsync())
                {
                    Take(pr.GetInt32(0), pr.GetInt64(1), pr.GetInt64(2), pr.GetInt64(3));
                }
            }
        }
        else
        {
            var ids = new StringBuilder("[");
            foreach (var u in users)
            {
                ids.Append(ids.Length > 1 ? "," : "").Append(u.ToString(CultureInfo.InvariantCulture));
            }
            await using var session = await db.SessionAsync();
            await using var r = await session.QueryAsync(SqliteSql, ("@u", ids.Append(']').ToString()));
            while (await r.ReadAsync())
            {
                Take((int)r.Number(0), r.Number(1), r.Number(2), r.Number(3));
            }
        }
        if (roster < 0)
        {
            throw new InvalidOperationException("The version query returned no row of shared versions.");
        }

        return new Read(roster, timetable, found);

        void Take(int kind, long user, long a, long b)
        {
            if (kind == 0)
            {
                (roster, timetable) = (a, b);
            }
            else
            {
                found[user] = a;
            }
        }
    }
}
