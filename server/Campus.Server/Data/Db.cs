using System.Data.Common;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Campus.Server.Data;

/// <summary>The one database: SQLite (a file in the data folder) unless ConnectionStrings:Campus names a
/// PostgreSQL server. All SQL is parameterised ("@name" placeholders work on both providers).</summary>
public sealed class Db : IDisposable
{
    readonly NpgsqlDataSource? _pg;
    readonly string? _sqlite;

    public bool IsPostgres => _pg != null;
    public string Description { get; }

    public Db(CampusSettings settings)
    {
        if (settings.PostgresConnectionString is { } cs)
        {
            var b = new NpgsqlConnectionStringBuilder(cs);
            // The API sends a handful of fixed statements: let Npgsql prepare them on the server once per
            // connection, so PostgreSQL plans each join once instead of on every request.
            if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 32;
            if (!cs.Contains("Auto Prepare Min Usages", StringComparison.OrdinalIgnoreCase)) b.AutoPrepareMinUsages = 2;
            // Sessions never change server state (no SET, no temp tables), so no reset on return to the pool.
            if (!cs.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase)) b.NoResetOnClose = true;
            _pg = NpgsqlDataSource.Create(b.ConnectionString);
            Description = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        }
        else
        {
            ConfigureSqliteOnce();
            Directory.CreateDirectory(settings.FullDataDir);
            var file = Path.IsPathRooted(settings.SqliteFile) ? settings.SqliteFile : Path.Combine(settings.FullDataDir, settings.SqliteFile);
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

    static readonly object SqliteInit = new();
    static bool _sqliteConfigured;

    /// <summary>SQLite keeps global memory statistics behind one process-wide mutex, taken on every allocation;
    /// with many threads that mutex, not the queries, limits throughput. Turn the statistics off, once,
    /// before the first connection opens (sqlite3_config only works while the library is shut down).</summary>
    static void ConfigureSqliteOnce()
    {
        lock (SqliteInit)
        {
            if (_sqliteConfigured) return;
            _sqliteConfigured = true;
            SQLitePCL.Batteries_V2.Init();
            SQLitePCL.raw.sqlite3_shutdown();
            SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
            SQLitePCL.raw.sqlite3_initialize();
        }
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_pg != null) return await _pg.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync(ct);
        return c;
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

    public void Dispose() => _pg?.Dispose();
}

/// <summary>Versioned SQL scripts (embedded Migrations/NNNN_name.sql), applied in order at start inside one
/// transaction each and recorded in schema_migrations. On PostgreSQL an advisory lock keeps several
/// instances starting together from migrating at the same time.</summary>
public static partial class Migrator
{
    public const long LockKey = 0x43616d707573; // "Campus"

    public static IReadOnlyList<(int Version, string Name, string Sql)> Scripts()
    {
        var asm = Assembly.GetExecutingAssembly();
        var list = new List<(int, string, string)>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            var m = ScriptName().Match(res);
            if (!m.Success) continue;
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s);
            list.Add((int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups[2].Value, r.ReadToEnd()));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    [GeneratedRegex(@"Migrations\.(\d{4})_([A-Za-z0-9_]+)\.sql$")]
    private static partial Regex ScriptName();

    public static IEnumerable<string> Statements(string sql, bool postgres)
    {
        sql = sql.Replace("{pk}", postgres ? "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY" : "INTEGER PRIMARY KEY AUTOINCREMENT", StringComparison.Ordinal);
        var lines = sql.Split('\n').Where(l => !l.TrimStart().StartsWith("--", StringComparison.Ordinal));
        var current = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            current.Append(line).Append('\n');
            if (line.TrimEnd().EndsWith(';'))
            {
                var st = current.ToString().Trim().TrimEnd(';');
                if (st.Length > 0) yield return st;
                current.Clear();
            }
        }
        if (current.ToString().Trim() is { Length: > 0 } rest) yield return rest;
    }

    /// <summary>Applies the missing scripts; returns the versions applied.</summary>
    public static async Task<List<int>> MigrateAsync(Db db, DbConnection c, ILogger log)
    {
        await Db.ExecAsync(c, null, "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_at TEXT NOT NULL)");
        var applied = new List<int>();
        foreach (var (version, name, sql) in Scripts())
        {
            // The version is read inside the script's own transaction (SQLite: BEGIN IMMEDIATE, the write lock;
            // PostgreSQL: under the caller's advisory lock), so two instances never apply one script twice.
            await using var tx = await c.BeginTransactionAsync();
            var current = await Db.ScalarLongAsync(c, tx, "SELECT MAX(version) FROM schema_migrations") ?? 0;
            if (version <= current) continue;
            foreach (var st in Statements(sql, db.IsPostgres))
                await Db.ExecAsync(c, tx, st);
            await Db.ExecAsync(c, tx, "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)",
                ("@v", (long)version), ("@n", name), ("@t", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));
            await tx.CommitAsync();
            log.LogInformation("Applied migration {Version} {Name}", version, name);
            applied.Add(version);
        }
        return applied;
    }
}
