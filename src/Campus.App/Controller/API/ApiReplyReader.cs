using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Unicode;
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Net;

namespace Campus.App.Controller.API;

/// <summary>Reads a reply body into a record; a body that does not fit is logged and gives none.</summary>
public static class ApiReplyReader
{
    public static bool TryRead<T>(string json, [NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        try
        {
            record = JsonRecords.Read<T>(json);
            return true;
        }
        catch (JsonRecordException ex)
        {
            // The caller keeps its previous record and runs no completion.
            DebugLog.Write(ex.Message);
            record = null;
            return false;
        }
    }

    /// <summary>
    /// <see cref="TryRead{T}(string, out T)"/> of the body's text, or of
    /// <c>FixJsonArrays(text, false)</c> when <paramref name="rewriteNestedArrays"/>, read from its
    /// UTF-8 without decoding it; the rewrite goes into a pooled buffer.
    /// </summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8Body, bool rewriteNestedArrays, [NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        var utf8 = AsValidUtf8(utf8Body.Span, out var repaired);
        byte[]? rented = null;
        try
        {
            var json = utf8;
            if (rewriteNestedArrays)
            {
                rented = JsonHelper.FixJsonArraysUtf8(utf8, false, false, out var length);
                json = rented.AsSpan(0, length);
            }

            record = JsonRecords.ReadUtf8<T>(json);
            return true;
        }
        catch (JsonRecordException ex)
        {
            DebugLog.Write(ex.Message);
            record = null;
            return false;
        }
        finally
        {
            Return(rented);
            Return(repaired);
        }
    }

    /// <summary>
    /// <c>FromJson(FixJson(text))</c> of the body's text, or of <c>FixJsonArrays(text, true)</c> when
    /// <paramref name="rewriteNestedArrays"/>, read from its UTF-8 without decoding it.
    /// </summary>
    public static T[]? ReadArray<T>(ReadOnlyMemory<byte> utf8Body, bool rewriteNestedArrays)
    {
        var utf8 = AsValidUtf8(utf8Body.Span, out var repaired);
        var rented = rewriteNestedArrays
            ? JsonHelper.FixJsonArraysUtf8(utf8, true, true, out var length)
            : JsonHelper.WrapUtf8(utf8, out length);
        try
        {
            return JsonHelper.FromJsonUtf8<T>(rented.AsSpan(0, length));
        }
        finally
        {
            Return(rented);
            Return(repaired);
        }
    }

    // The body itself when it is valid UTF-8. Otherwise its decoded text reads with replacement
    // characters, and the records must keep exactly those: the UTF-8 of that text, in a pooled
    // buffer, reads the same, and the rewrite then never makes a text of a large body.
    private static ReadOnlySpan<byte> AsValidUtf8(ReadOnlySpan<byte> utf8, out byte[]? rented)
    {
        rented = null;
        if (Utf8.IsValid(utf8))
        {
            return utf8;
        }

        var chars = ArrayPool<char>.Shared.Rent(Math.Max(Encoding.UTF8.GetCharCount(utf8), 1));
        try
        {
            var text = chars.AsSpan(0, Encoding.UTF8.GetChars(utf8, chars));
            rented = ArrayPool<byte>.Shared.Rent(Math.Max(Encoding.UTF8.GetByteCount(text), 1));
            return rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static void Return(byte[]? rented)
    {
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Asks <paramref name="request"/> to run <paramref name="work"/> on its body off the UI thread once it arrives.</summary>
    public static void PrepareOffFrame<T>(WebRequest request, Func<ReadOnlyMemory<byte>, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        request.PrepareBody = body => Prepare(body, work);
    }

    /// <summary>The work done off the UI thread, or done now when it was not (a transport that did not, a failure).</summary>
    public static PreparedReply<T> Prepared<T>(WebRequest request, Func<ReadOnlyMemory<byte>, T> work)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(work);
        return request.Prepared as PreparedReply<T> ?? Prepare(request.Utf8Text, work);
    }

    private static PreparedReply<T> Prepare<T>(ReadOnlyMemory<byte> body, Func<ReadOnlyMemory<byte>, T> work)
    {
        var held = new MemoryDebugLog();
        T value;
        using (DebugLog.Use(held))
        {
            value = work(body);
        }

        return new PreparedReply<T>(value, held.Lines);
    }
}
