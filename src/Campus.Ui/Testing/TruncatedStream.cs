/*
 * Serves a byte array from the start up to a limit and then throws, where an ordinary stream would
 * report its end by returning 0. All read overloads go through the span version, which advances
 * the one shared position.
 */
namespace Campus.Ui.Testing;

/// <summary>Reads as the first bytes of a body, then fails the way a reset connection does.</summary>
internal sealed class TruncatedStream(byte[] body, int keep) : Stream
{
    private int _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // With a 10-byte body, a limit of 4 and a 3-byte buffer, reads return 3, then 1, then
        // throw. A limit of 0 throws at once, and one beyond the body still throws after the last
        // byte.
        var left = Math.Min(keep, body.Length) - _position;
        if (left <= 0)
        {
            throw new IOException("connection reset by peer (scripted)");
        }

        var n = Math.Min(left, buffer.Length);
        body.AsSpan(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    /// <summary>
    /// Finishes synchronously, without consulting the token.
    /// </summary>
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer.AsSpan(offset, count)));

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
