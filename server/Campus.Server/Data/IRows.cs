namespace Campus.Server.Data;

/// <summary>The rows of a query, read by position; the result sets of a multi-statement text one after another.</summary>
public interface IRows : IAsyncDisposable
{
    ValueTask<bool> ReadAsync();
    ValueTask<bool> NextResultAsync();
    long Number(int column);
    string Text(int column);
}
