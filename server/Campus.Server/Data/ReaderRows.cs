/*
 * Forwards IRows calls to a data reader, with columns counted from zero; disposing closes the
 * reader, while its command stays with the DbSession that made it.
 */
using System.Data.Common;

namespace Campus.Server.Data;

/// <summary>Rows through the provider's data reader (PostgreSQL).</summary>
public sealed class ReaderRows(DbDataReader reader) : IRows
{
    public async ValueTask<bool> ReadAsync() => await reader.ReadAsync();
    public async ValueTask<bool> NextResultAsync() => await reader.NextResultAsync();
    public long Number(int column) => reader.GetInt64(column);
    public string Text(int column) => reader.GetString(column);
    public ValueTask DisposeAsync() => reader.DisposeAsync();
}
