using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

namespace Campus.App.Helpers;

/// <summary>
/// Adapts server JSON to the record reader: wraps root arrays into an Items object, and turns
/// nested arrays of objects into text values that a second pass reads.
/// </summary>
public static class JsonHelper
{
    /// <summary>A root array as the one field of a record; like every array of a record it starts empty.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items = [];
    }

    private static ReadOnlySpan<byte> ItemsPrefix => "{\"Items\":"u8;

    public static string FixJson(string value) => "{\"Items\":" + (value ?? string.Empty) + "}";

    /// <summary>The array, or null (logged) when the text cannot be read.</summary>
    public static T[]? FromJson<T>(string json)
    {
        try
        {
            return JsonRecords.Read<Wrapper<T>>(json).Items;
        }
        catch (Exception ex)
        {
            DebugLog.Write(ex.Message);
            return null;
        }
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonRecords.Write(new Wrapper<T> { Items = array }, prettyPrint);

    /// <summary>
    /// The array of <c>FromJson(FixJson(arrayText))</c>, read without making the wrapped text: the
    /// wrapper and the text go straight into the reader's UTF-8 buffer.
    /// </summary>
    public static T[]? FromJsonArray<T>(string arrayText)
    {
        arrayText ??= string.Empty;
        var length = ItemsPrefix.Length + Encoding.UTF8.GetByteCount(arrayText) + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            ItemsPrefix.CopyTo(buffer);
            var written = Encoding.UTF8.GetBytes(arrayText, buffer.AsSpan(ItemsPrefix.Length));
            buffer[ItemsPrefix.Length + written] = (byte)'}';
            return FromJsonUtf8<T>(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The array, or null (logged) when the UTF-8 text cannot be read; as <see cref="FromJson{T}"/> of the same text.</summary>
    public static T[]? FromJsonUtf8<T>(ReadOnlySpan<byte> json)
    {
        try
        {
            return JsonRecords.ReadUtf8<Wrapper<T>>(json).Items;
        }
        catch (Exception ex)
        {
            DebugLog.Write(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Rewrites every nested array of objects ("[{" ... "}]") into a JSON text holding that array,
    /// its quotes escaped. <paramref name="doubleArray"/> is true when the body itself is an array
    /// of objects, so that its own closing "}]" is left alone. Assumes compact JSON around the
    /// brackets. A "[{" or "}]" inside a text value of the body is text, not a bracket pair: a name
    /// or description holding one must not take the rest of the body with it.
    /// </summary>
    public static string FixJsonArrays(string value, bool doubleArray)
    {
        value ??= string.Empty;
        var units = MemoryMarshal.Cast<char, ushort>(value.AsSpan());
        using var plan = JsonArrayRewrite.Find(units, doubleArray);
        if (plan.Added == 0)
        {
            return value;
        }

        return string.Create(value.Length + plan.Added, (value, plan.Bounds), static (output, state) =>
        {
            var rewrite = new JsonArrayRewrite.Plan { Bounds = state.Bounds };
            JsonArrayRewrite.Write(MemoryMarshal.Cast<char, ushort>(state.value.AsSpan()), in rewrite, MemoryMarshal.Cast<char, ushort>(output));
        });
    }

    /// <summary>The UTF-8 of <see cref="FixJson"/> of a text given as UTF-8, in a rented buffer as <see cref="FixJsonArraysUtf8"/> gives it.</summary>
    internal static byte[] WrapUtf8(ReadOnlySpan<byte> utf8, out int length)
    {
        length = ItemsPrefix.Length + utf8.Length + 1;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        ItemsPrefix.CopyTo(buffer);
        utf8.CopyTo(buffer.AsSpan(ItemsPrefix.Length));
        buffer[length - 1] = (byte)'}';
        return buffer;
    }

    /// <summary>
    /// The UTF-8 of <c>FixJsonArrays(text, doubleArray)</c>, wrapped as by <see cref="FixJson"/>
    /// when <paramref name="wrap"/>, for <paramref name="utf8"/>, the UTF-8 of a text (valid UTF-8,
    /// no byte-order mark). The result is rented from the shared pool: its first
    /// <paramref name="length"/> bytes are the text; give it back when done.
    /// </summary>
    internal static byte[] FixJsonArraysUtf8(ReadOnlySpan<byte> utf8, bool doubleArray, bool wrap, out int length)
    {
        using var plan = JsonArrayRewrite.Find(utf8, doubleArray);
        var prefix = wrap ? ItemsPrefix.Length : 0;
        length = prefix + utf8.Length + plan.Added + (wrap ? 1 : 0);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        if (wrap)
        {
            ItemsPrefix.CopyTo(buffer);
            buffer[length - 1] = (byte)'}';
        }

        var body = buffer.AsSpan(prefix, utf8.Length + plan.Added);
        if (plan.Added == 0)
        {
            utf8.CopyTo(body);
        }
        else
        {
            JsonArrayRewrite.Write(utf8, in plan, body);
        }

        return buffer;
    }
}
