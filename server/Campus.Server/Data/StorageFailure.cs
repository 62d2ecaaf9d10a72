using Microsoft.Data.Sqlite;
using Npgsql;

namespace Campus.Server.Data;

/// <summary>Tells a failure of the storage under the server (a full or read-only disk, a database that is down,
/// unreachable or overloaded) from a fault in the server's own code: the first is answered 503 and comes
/// back by itself, the second is a 500 worth a stack trace.</summary>
public static class StorageFailure
{
    /// <summary>A short name for the kind of failure, or null when it is not one of the storage's.</summary>
    public static string? Kind(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            switch (x)
            {
                case SqliteException s:
                    return (s.SqliteErrorCode & 0xff) switch
                    {
                        5 or 6 => "sqlite busy",
                        8 => "sqlite read-only",
                        10 => "sqlite disk i/o error",
                        11 or 26 => "sqlite damaged file",
                        13 => "sqlite disk full",
                        14 => "sqlite cannot open the file",
                        _ => null,
                    };
                case PostgresException p:
                    return p.SqlState switch
                    {
                        ['0', '8', ..] => "postgres connection",
                        ['5', '3', ..] => p.SqlState == "53100" ? "postgres disk full" : "postgres out of resources",
                        ['5', '7', 'P', ..] => "postgres shutting down",
                        ['5', '8', ..] => "postgres system error",
                        "25006" => "postgres read-only",
                        "40001" or "40P01" => "postgres conflict",
                        _ => null,
                    };
                case NpgsqlException:
                    // Not an answer of the server: the connection failed, broke or timed out, or the pool is exhausted.
                    return "postgres unreachable";
            }
        }
        return null;
    }
}
