/*
 * Runs prepared SQLite statements and exposes their rows through IRows, one result set per
 * statement. Prepare compiles a text into statements; Run resets them, binds the parameters and
 * returns a reader standing on the first. ReadAsync steps the current statement, Number and Text
 * read the row it stopped on, and NextResultAsync moves on. The native calls are synchronous, so
 * the returned tasks are already complete. The reader shares the statements with its caller, so
 * two readers must not use the same array at once.
 */
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Campus.Server.Data;

/// <summary>Rows straight from SQLite's prepared statements: one native call per column read, where the data
/// reader makes two or three (a type check, the value, the handle's bookkeeping). The columns read must be
/// NOT NULL. The statements stay prepared on their session; disposing resets them.</summary>
public sealed class SqliteRows : IRows
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt[] _statements;
    private int _current;
    private bool _started;

    private SqliteRows(sqlite3 db, sqlite3_stmt[] statements)
    {
        _db = db;
        _statements = statements;
    }

    /// <summary>The statements of one text, compiled once: a text may hold several, separated by ";".</summary>
    public static sqlite3_stmt[] Prepare(sqlite3 db, string sql)
    {
        var list = new List<sqlite3_stmt>();
        var rest = sql;
        while (rest.Trim().Length > 0)
        {
            var rc = raw.sqlite3_prepare_v3(db, rest, raw.SQLITE_PREPARE_PERSISTENT, out var stmt, out var tail);
            if (rc != raw.SQLITE_OK)
            {
                foreach (var s in list)
                {
                    s.Dispose();
                }

                throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
            }
            // A piece holding only a comment or blanks compiles without error but gives no
            // statement, as after the last ";" in "SELECT 1; -- end".
            if (!stmt.IsInvalid)
            {
                list.Add(stmt);
            }

            // SQLite compiles one statement per call and hands back the uncompiled remainder,
            // which the next round takes.
            rest = tail ?? "";
        }
        return [.. list];
    }

    public static SqliteRows Run(sqlite3 db, sqlite3_stmt[] statements, (string Name, object? Value)[] ps)
    {
        foreach (var stmt in statements)
        {
            // Parameters can be bound only to a statement that is not mid-run. A reset keeps the
            // old bindings, so each run must pass every parameter the text uses.
            raw.sqlite3_reset(stmt);
            foreach (var (name, value) in ps)
            {
                var i = raw.sqlite3_bind_parameter_index(stmt, name);
                // Index 0 means this statement does not use the name: all statements of the text
                // share one parameter list.
                if (i == 0)
                {
                    continue;
                }

                var rc = value switch
                {
                    long l => raw.sqlite3_bind_int64(stmt, i, l),
                    int n => raw.sqlite3_bind_int64(stmt, i, n),
                    string s => raw.sqlite3_bind_text(stmt, i, s),
                    _ => throw new ArgumentException($"{name}: only integers and texts are bound here"),
                };
                if (rc != raw.SQLITE_OK)
                {
                    throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
                }
            }
        }
        return new SqliteRows(db, statements);
    }

    public ValueTask<bool> ReadAsync()
    {
        _started = true;
        var rc = raw.sqlite3_step(_statements[_current]);
        if (rc == raw.SQLITE_ROW)
        {
            return ValueTask.FromResult(true);
        }

        if (rc == raw.SQLITE_DONE)
        {
            return ValueTask.FromResult(false);
        }

        throw new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), rc);
    }

    public ValueTask<bool> NextResultAsync()
    {
        if (_current + 1 >= _statements.Length)
        {
            return ValueTask.FromResult(false);
        }

        // A statement nobody read from has not run yet. One step carries out a write that returns
        // no rows.
        if (!_started)
        {
            raw.sqlite3_step(_statements[_current]);
        }

        _current++;
        _started = false;
        return ValueTask.FromResult(true);
    }

    /// <summary>
    /// Columns count from 0, and hold values only after ReadAsync returned true.
    /// </summary>
    public long Number(int column) => raw.sqlite3_column_int64(_statements[_current], column);

    public string Text(int column) => raw.sqlite3_column_text(_statements[_current], column).utf8_to_string() ?? "";

    public ValueTask DisposeAsync()
    {
        foreach (var stmt in _statements)
        {
            // Ends an unfinished read, which would otherwise keep its read transaction open, and
            // leaves the statement compiled for the next Run.
            raw.sqlite3_reset(stmt);
        }

        return ValueTask.CompletedTask;
    }
}
