using System.Data.Common;

namespace Campus.Server.Data;

/// <summary>One connection for the reads of one request. On SQLite the session is kept open between requests
/// together with the statements it has prepared, so a hot query is compiled once per connection instead of
/// on every request; PostgreSQL prepares them on the server by itself (automatic preparation in Npgsql).</summary>
public sealed class DbSession : IAsyncDisposable
{
    private readonly Db _db;
    private readonly Dictionary<string, DbCommand>? _prepared;
    private readonly List<DbCommand>? _owned;

    public DbConnection Connection { get; }

    internal DbSession(Db db, DbConnection connection, Dictionary<string, DbCommand>? prepared)
    {
        _db = db;
        Connection = connection;
        _prepared = prepared;
        if (prepared == null)
        {
            _owned = [];
        }
        else
        {
            Statements = new Dictionary<string, SQLitePCL.sqlite3_stmt[]>(StringComparer.Ordinal);
        }
    }

    internal Dictionary<string, DbCommand>? Prepared => _prepared;
    internal Dictionary<string, SQLitePCL.sqlite3_stmt[]>? Statements { get; }

    /// <summary>The rows of a query with these values; on SQLite from statements kept prepared on this session.</summary>
    public async Task<IRows> QueryAsync(string sql, params (string Name, object? Value)[] ps)
    {
        if (Statements == null || Connection is not Microsoft.Data.Sqlite.SqliteConnection sqlite)
        {
            return new ReaderRows(await Command(sql, ps).ExecuteReaderAsync());
        }

        if (!Statements.TryGetValue(sql, out var statements))
        {
            Statements[sql] = statements = SqliteRows.Prepare(sqlite.Handle!, sql);
        }

        return SqliteRows.Run(sqlite.Handle!, statements, ps);
    }

    /// <summary>A command for the text with these values; it belongs to the session (do not dispose it).</summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] ps)
    {
        if (_prepared == null)
        {
            var fresh = Db.Cmd(Connection, sql, null, ps);
            _owned!.Add(fresh);
            return fresh;
        }
        if (_prepared.TryGetValue(sql, out var cmd))
        {
            foreach (var (n, v) in ps)
            {
                cmd.Parameters[n].Value = v ?? DBNull.Value;
            }

            return cmd;
        }
        cmd = Db.Cmd(Connection, sql, null, ps);
        cmd.Prepare();
        _prepared[sql] = cmd;
        return cmd;
    }

    public async ValueTask DisposeAsync()
    {
        if (_owned != null)
        {
            foreach (var c in _owned)
            {
                await c.DisposeAsync();
            }

            await Connection.DisposeAsync();
        }
        else
        {
            await _db.ReturnAsync(this);
        }
    }
}
