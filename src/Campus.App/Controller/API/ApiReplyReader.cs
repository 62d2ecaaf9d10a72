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
    /// UTF-8 without decoding it.
    /// </summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8Body, bool rewriteNestedArrays, [NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        var utf8 = utf8Body.Span;
        if (!Utf8.IsValid(utf8))
        {
            // As decoded text it reads with replacement characters; keep exactly that.
            var text = Encoding.UTF8.GetString(utf8);
            return TryRead(rewriteNestedArrays ? JsonHelper.FixJsonArrays(text, false) : text, out record);
        }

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
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>
    /// <c>FromJson(FixJson(text))</c> of the body's text, or of <c>FixJsonArrays(text, true)</c> when
    /// <paramref name="rewriteNestedArrays"/>, read from its UTF-8 without decoding it.
    /// </summary>
    public static T[]? ReadArray<T>(ReadOnlyMemory<byte> utf8Body, bool rewriteNestedArrays)
    {
        var utf8 = utf8Body.Span;
        if (!Utf8.IsValid(utf8))
        {
            var text = Encoding.UTF8.GetString(utf8);
            return JsonHelper.FromJson<T>(JsonHelper.FixJson(rewriteNestedArrays ? JsonHelper.FixJsonArrays(text, true) : text));
        }

        var rented = rewriteNestedArrays
            ? JsonHelper.FixJsonArraysUtf8(utf8, true, true, out var length)
            : JsonHelper.WrapUtf8(utf8, out length);
        try
        {
            return JsonHelper.FromJsonUtf8<T>(rented.AsSpan(0, length));
        }
        finally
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
