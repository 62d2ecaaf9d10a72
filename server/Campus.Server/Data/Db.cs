using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Campus.Server.Data;

/// <summary>The one database: SQLite (a file in the data folder) unless ConnectionStrings:Campus names a
/// PostgreSQL server. All SQL is parameterised ("@name" placeholders work on both providers).</summary>
public sealed class Db : IDisposable
{
    private readonly NpgsqlDataSource? _pg;
    private readonly NpgsqlDataSource? _pgDirect;
    private readonly NpgsqlDataSource? _pgSequential;
    private readonly string? _sqlite;

    public bool IsPostgres => _pg != null;
    public string Description { get; }

    public Db(CampusSettings settings)
    {
        if (settings.PostgresConnectionString is { } cs)
        {
            var b = new NpgsqlConnectionStringBuilder(cs);
            // The API sends a handful of fixed statements: let Npgsql prepare them on the server once per
            // connection, so PostgreSQL plans each join once instead of on every request.
            if (b.MaxAutoPrepare == 0)
            {
                b.MaxAutoPrepare = 32;
            }

            if (!cs.Contains("Auto Prepare Min Usages", StringComparison.OrdinalIgnoreCase))
            {
                b.AutoPrepareMinUsages = 2;
            }
            // Sessions never change server state (no SET, no temp tables), so no reset on return to the pool.
            if (!cs.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase))
            {
                b.NoResetOnClose = true;
            }
            // Commands outside a transaction share physical connections, many in one socket write: fewer
            // system calls on both sides for the API's short statements.
            var multiplexed = new NpgsqlConnectionStringBuilder(b.ConnectionString);
            if (!cs.Contains("Multiplexing", StringComparison.OrdinalIgnoreCase))
            {
                multiplexed.Multiplexing = true;
            }

            _pg = NpgsqlDataSource.Create(multiplexed.ConnectionString);
            // What needs a connection of its own (the start-up's advisory lock, bulk copies) gets a plain one.
            b.Multiplexing = false;
            b.MaxPoolSize = 4;
            _pgDirect = NpgsqlDataSource.Create(b.ConnectionString);
            // Statements sent one after another from a loop of their own (the batched version reads) get their
            // own plain connections too: a multiplexed command hands its statement to a writing thread and its
            // answer back from a reading one, and those two hops were most of a batch's wait under load.
            b.MaxPoolSize = 2;
            _pgSequential = NpgsqlDataSource.Create(b.ConnectionString);
            Description = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        }
        else
        {
            ConfigureSqliteOnce();
            PrivateFiles.EnsureWritableFolder(settings.FullDataDir);
            var file = Path.IsPathRooted(settings.SqliteFile) ? settings.SqliteFile : Path.Combine(settings.FullDataDir, settings.SqliteFile);
            PrivateFiles.PrepareSqlite(file);
            _sqlite = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                ForeignKeys = true,
                DefaultTimeout = 30,
            }.ToString();
            Description = "SQLite " + file;
        }
    }

    private static readonly object SqliteInit = new();
    private static bool _sqliteConfigured;

    /// <summary>SQLite keeps global memory statistics behind one process-wide mutex, taken on every allocation;
    /// with many threads that mutex, not the queries, limits throughput. Turn the statistics off, once,
    /// before the first connection opens (sqlite3_config only works while the library is shut down).</summary>
    private static void ConfigureSqliteOnce()
    {
        lock (SqliteInit)
        {
            if (_sqliteConfigured)
            {
                return;
            }

            _sqliteConfigured = true;
            SQLitePCL.Batteries_V2.Init();
            SQLitePCL.raw.sqlite3_shutdown();
            SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
            SQLitePCL.raw.sqlite3_initialize();
        }
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_pg != null)
        {
            return await _pg.OpenConnectionAsync(ct);
        }

        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>A connection that is the same physical one for every command on it: for session state such
    /// as advisory locks, and for bulk copies.</summary>
    public async Task<DbConnection> OpenDirectAsync(CancellationToken ct = default) =>
        _pgDirect != null ? await _pgDirect.OpenConnectionAsync(ct) : await OpenAsync(ct);

    /// <summary>PostgreSQL: a plain connection for a statement that one loop sends at a time; null on SQLite.</summary>
    public async Task<NpgsqlConnection?> OpenSequentialAsync(CancellationToken ct = default) =>
        _pgSequential != null ? await _pgSequential.OpenConnectionAsync(ct) : null;

    /// <summary>Open SQLite sessions waiting for their next request; at most as many as requests ever ran at once.
    /// A queue with a count of its own: a bag's count locks every thread's list, and sessions are mostly given
    /// back on another thread than the one that took them, which a bag answers by stealing under locks.</summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<DbSession> _idle = new();
    private int _idleCount;
    private const int MaxIdleSessions = 128;

    public async Task<DbSession> SessionAsync(CancellationToken ct = default)
    {
        if (_pg != null)
        {
            return new DbSession(this, await _pg.OpenConnectionAsync(ct), null);
        }

        if (_idle.TryDequeue(out var s))
        {
            Interlocked.Decrement(ref _idleCount);
            return s;
        }
        var c = (SqliteConnection)await OpenAsync(ct);
        // Statements stepped directly wait for a writer's lock inside SQLite, as the data reader's own retries would.
        SQLitePCL.raw.sqlite3_busy_timeout(c.Handle, 30_000);
        return new DbSession(this, c, new Dictionary<string, DbCommand>(StringComparer.Ordinal));
    }

    internal async ValueTask ReturnAsync(DbSession s)
    {
        if (s.Connection.State == System.Data.ConnectionState.Open)
        {
            if (Interlocked.Increment(ref _idleCount) <= MaxIdleSessions)
            {
                _idle.Enqueue(s);
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        foreach (var c in s.Prepared!.Values)
        {
            await c.DisposeAsync();
        }

        foreach (var st in s.Statements!.Values.SelectMany(x => x))
        {
            st.Dispose();
        }

        await s.Connection.DisposeAsync();
    }

    public static DbCommand Cmd(DbConnection c, string sql, DbTransaction? tx = null, params (string Name, object? Value)[] ps)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (n, v) in ps)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            p.Value = v ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] ps)
    {
        await using var cmd = Cmd(c, sql, tx, ps);
        return await cmd.ExecuteNonQueryAsync();
    }

    public static async Task<long?> ScalarLongAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] ps)
    {
        await using var cmd = Cmd(c, sql, tx, ps);
        var v = await cmd.ExecuteScalarAsync();
        return v is null or DBNull ? null : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Unique-constraint violation on either provider.</summary>
    public static bool IsUniqueViolation(Exception e) =>
        e is SqliteException { SqliteErrorCode: 19 } || e is PostgresException { SqlState: "23505" };

    public void Dispose()
    {
        _pg?.Dispose();
        _pgDirect?.Dispose();
        _pgSequential?.Dispose();
        while (_idle.TryDequeue(out var s))
        {
            foreach (var c in s.Prepared!.Values)
            {
                c.Dispose();
            }

            foreach (var st in s.Statements!.Values.SelectMany(x => x))
            {
                st.Dispose();
            }

            s.Connection.Dispose();
        }
    }
}
