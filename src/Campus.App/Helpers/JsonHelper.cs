using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    /// Rewrites every nested array of objects ("[{" ... "}]") into a JSON text holding that array,
    /// its quotes escaped. <paramref name="doubleArray"/> is true when the body itself is an array
    /// of objects, so that its own closing "}]" is left alone. Assumes compact JSON around the
    /// brackets. A "[{" or "}]" inside a text value of the body is text, not a bracket pair: a name
    /// or description holding one must not take the rest of the body with it.
    /// </summary>
    /// <remarks>
    /// The rewrite is defined as: scan for bracket pairs, escape the quotes between paired
    /// brackets, scan the escaped text again, then quote at the positions found. A backslash is only
    /// ever inserted right before a quote, so it can neither create nor break a "[{" or "}]" pair,
    /// nor move one across the scan's bounds; the second scan therefore finds exactly the first
    /// scan's positions, shifted. Both insertions are done here in one pass over the input, a
    /// quote before a backslash where both follow the same character (as the two passes order them).
    /// </remarks>
    public static string FixJsonArrays(string value, bool doubleArray)
    {
        value ??= string.Empty;
        if (value.Length < 3)
        {
            return value;
        }

        var tail = doubleArray ? 2 : 1;
        var bounds = new IntBuffer(64);
        var escapes = new IntBuffer(0);
        try
        {
            ScanOutsideText(value, tail, ref bounds);
            if (bounds.Count == 0)
            {
                return value;
            }

            escapes = new IntBuffer(Math.Min(value.Length, 1024));
            FindQuotesInPairs(value, bounds.Span, ref escapes);
            return Insert(value, bounds, escapes);
        }
        finally
        {
            bounds.Dispose();
            escapes.Dispose();
        }
    }

    // Index before each "[{" and index of the ']' of each "}]" that stand outside text values, for
    // a pair's first character at i + 1 < n - tail; ascending. Text values are followed from index
    // 0 with JSON's own rule: a backslash inside one escapes the next character.
    private static void ScanOutsideText(string text, int tail, ref IntBuffer found)
    {
        var limit = text.Length - tail;
        var state = new TextState();
        var at = 0;
        if (Vector512.IsHardwareAccelerated || Vector256.IsHardwareAccelerated)
        {
            ref var first = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text.AsSpan()));

            // Blocks of 64 characters as bit masks. A block with a backslash, or one that starts
            // on an escaped character, is walked one character at a time; text values are then
            // found from unescaped quotes alone by a prefix XOR over the block's quote mask.
            for (; at + 64 <= limit; at += 64)
            {
                Masks(ref first, at, out var quotes, out var backslashes, out var candidates);
                if (backslashes != 0 || state.Escaped)
                {
                    ScanCharacters(text, at, at + 64, limit, ref state, ref found);
                    continue;
                }

                var inside = PrefixXor(quotes) ^ (state.InText ? ulong.MaxValue : 0);
                state.InText = (long)inside < 0;
                candidates &= ~inside;
                while (candidates != 0)
                {
                    AddPair(text, at + BitOperations.TrailingZeroCount(candidates), ref found);
                    candidates &= candidates - 1;
                }
            }
        }

        ScanCharacters(text, at, limit, limit, ref state, ref found);
    }

    private static void ScanCharacters(string text, int from, int to, int limit, ref TextState state, ref IntBuffer found)
    {
        for (var q = from; q < to; q++)
        {
            var c = text[q];
            if (state.Escaped)
            {
                state.Escaped = false;
            }
            else if (state.InText)
            {
                if (c == '\\')
                {
                    state.Escaped = true;
                }
                else if (c == '"')
                {
                    state.InText = false;
                }
            }
            else if (c == '"')
            {
                state.InText = true;
            }
            else if (q < limit && c is '[' or '}')
            {
                AddPair(text, q, ref found);
            }
        }
    }

    // q is a '[' or '}' outside text values below the scan's limit, so q + 1 is inside the text.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddPair(string text, int q, ref IntBuffer found)
    {
        if (q == 0)
        {
            return;
        }

        var next = text[q + 1];
        if (text[q] == '[')
        {
            if (next == '{')
            {
                found.Add(q - 1);
            }
        }
        else if (next == ']')
        {
            found.Add(q + 1);
        }
    }

    // Quotes, backslashes and the first characters of bracket pairs among the 64 characters at at.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Masks(ref ushort first, int at, out ulong quotes, out ulong backslashes, out ulong candidates)
    {
        if (Vector512.IsHardwareAccelerated)
        {
            var low = Vector512.LoadUnsafe(ref first, (nuint)at);
            var high = Vector512.LoadUnsafe(ref first, (nuint)(at + 32));
            quotes = Join(Vector512.Equals(low, Vector512.Create((ushort)'"')), Vector512.Equals(high, Vector512.Create((ushort)'"')));
            backslashes = Join(Vector512.Equals(low, Vector512.Create((ushort)'\\')), Vector512.Equals(high, Vector512.Create((ushort)'\\')));
            candidates = Join(
                Vector512.Equals(low, Vector512.Create((ushort)'[')) | Vector512.Equals(low, Vector512.Create((ushort)'}')),
                Vector512.Equals(high, Vector512.Create((ushort)'[')) | Vector512.Equals(high, Vector512.Create((ushort)'}')));
            return;
        }

        quotes = backslashes = candidates = 0;
        for (var part = 0; part < 4; part++)
        {
            var chars = Vector256.LoadUnsafe(ref first, (nuint)(at + (part * 16)));
            var shift = part * 16;
            quotes |= (ulong)Vector256.Equals(chars, Vector256.Create((ushort)'"')).ExtractMostSignificantBits() << shift;
            backslashes |= (ulong)Vector256.Equals(chars, Vector256.Create((ushort)'\\')).ExtractMostSignificantBits() << shift;
            candidates |= (ulong)(Vector256.Equals(chars, Vector256.Create((ushort)'[')) | Vector256.Equals(chars, Vector256.Create((ushort)'}'))).ExtractMostSignificantBits() << shift;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Join(Vector512<ushort> low, Vector512<ushort> high) =>
        low.ExtractMostSignificantBits() | (high.ExtractMostSignificantBits() << 32);

    // Bit i of the result is the parity of the quotes at or below i: set inside a text value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong PrefixXor(ulong bits)
    {
        if (Pclmulqdq.IsSupported)
        {
            return Pclmulqdq.CarrylessMultiply(Vector128.CreateScalar(bits), Vector128.Create(ulong.MaxValue), 0).ToScalar();
        }

        bits ^= bits << 1;
        bits ^= bits << 2;
        bits ^= bits << 4;
        bits ^= bits << 8;
        bits ^= bits << 16;
        bits ^= bits << 32;
        return bits;
    }

    private struct TextState
    {
        public bool InText;
        public bool Escaped;
    }

    // For each pair (s, e) of bounds, the index before every quote and backslash in [s, e); an odd
    // last bound is ignored. Backslashes are escaped too: an escaped quote already inside a nested
    // array (a name like Petro \"Small\") would otherwise end the new text value early and make the
    // whole body unreadable.
    private static void FindQuotesInPairs(string text, ReadOnlySpan<int> bounds, ref IntBuffer escapes)
    {
        for (var k = 0; k + 1 < bounds.Length; k += 2)
        {
            AddQuotePredecessors(text, bounds[k], bounds[k + 1], ref escapes);
        }
    }

    // Nested arrays are dense in quotes (one every few characters), so they are found a vector at
    // a time by bit mask rather than one search call per quote.
    private static void AddQuotePredecessors(string text, int start, int end, ref IntBuffer escapes)
    {
        var j = start;
        if (Vector512.IsHardwareAccelerated)
        {
            ref var first = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text.AsSpan()));
            for (; j + Vector512<ushort>.Count <= end; j += Vector512<ushort>.Count)
            {
                var chars = Vector512.LoadUnsafe(ref first, (nuint)j);
                var mask = (Vector512.Equals(chars, Vector512.Create((ushort)'"')) | Vector512.Equals(chars, Vector512.Create((ushort)'\\'))).ExtractMostSignificantBits();
                while (mask != 0)
                {
                    escapes.Add(j + BitOperations.TrailingZeroCount(mask) - 1);
                    mask &= mask - 1;
                }
            }
        }

        if (Vector256.IsHardwareAccelerated)
        {
            ref var first = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text.AsSpan()));
            var quote = Vector256.Create((ushort)'"');
            var backslash = Vector256.Create((ushort)'\\');
            for (; j + Vector256<ushort>.Count <= end; j += Vector256<ushort>.Count)
            {
                var chars = Vector256.LoadUnsafe(ref first, (nuint)j);
                var mask = (Vector256.Equals(chars, quote) | Vector256.Equals(chars, backslash)).ExtractMostSignificantBits();
                while (mask != 0)
                {
                    escapes.Add(j + BitOperations.TrailingZeroCount(mask) - 1);
                    mask &= mask - 1;
                }
            }
        }

        for (; j < end; j++)
        {
            if (text[j] is '"' or '\\')
            {
                escapes.Add(j - 1);
            }
        }
    }

    // Both lists ascend; each position collapses to one insertion and positions before 0 give none.
    private static string Insert(string text, IntBuffer quotesAfter, IntBuffer backslashesAfter)
    {
        var added = CountDistinctValid(quotesAfter.Span) + CountDistinctValid(backslashesAfter.Span);
        if (added == 0)
        {
            return text;
        }

        return string.Create(text.Length + added, (text, quotesAfter, backslashesAfter), static (output, state) =>
        {
            var source = state.text.AsSpan();
            var quotes = state.quotesAfter.Span;
            var backslashes = state.backslashesAfter.Span;
            int qi = 0, bi = 0, from = 0, to = 0;
            SkipPassed(backslashes, ref bi, 0);
            while (true)
            {
                SkipPassed(quotes, ref qi, from);
                var nextQuote = qi < quotes.Length ? quotes[qi] : int.MaxValue;

                // Backslash positions are distinct (one per quote or backslash of the body) and
                // dense, so they get their own tight loop up to the next quote position.
                while (bi < backslashes.Length && backslashes[bi] < nextQuote)
                {
                    var position = backslashes[bi++];
                    CopyRun(source, from, output, to, position + 1 - from);
                    to += position + 1 - from;
                    from = position + 1;
                    output[to++] = '\\';
                }

                if (nextQuote == int.MaxValue)
                {
                    break;
                }

                CopyRun(source, from, output, to, nextQuote + 1 - from);
                to += nextQuote + 1 - from;
                from = nextQuote + 1;
                output[to++] = '"';
                qi++;
                if (bi < backslashes.Length && backslashes[bi] == nextQuote)
                {
                    output[to++] = '\\';
                    bi++;
                }
            }

            source[from..].CopyTo(output[to..]);
        });
    }

    // Runs between insertions are a few characters long: one vector store covers most of them
    // where both texts have room for it (what it writes past the run is overwritten next).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyRun(ReadOnlySpan<char> source, int from, Span<char> output, int to, int length)
    {
        if (Vector256.IsHardwareAccelerated && length <= Vector256<ushort>.Count
            && from + Vector256<ushort>.Count <= source.Length && to + Vector256<ushort>.Count <= output.Length)
        {
            Vector256.LoadUnsafe(ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(source)), (nuint)from)
                .StoreUnsafe(ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(output)), (nuint)to);
            return;
        }

        source.Slice(from, length).CopyTo(output[to..]);
    }

    // Skips entries that are negative or already passed (duplicates of a position just handled).
    private static void SkipPassed(ReadOnlySpan<int> positions, ref int index, int from)
    {
        while (index < positions.Length && positions[index] < from)
        {
            index++;
        }
    }

    private static int CountDistinctValid(ReadOnlySpan<int> ascending)
    {
        var count = 0;
        var last = -1;
        foreach (var position in ascending)
        {
            if (position > last)
            {
                count++;
                last = position;
            }
        }

        return count;
    }

    /// <summary>A growable list of positions on pooled arrays: a 10 MB body yields a million of them.</summary>
    private struct IntBuffer(int capacity) : IDisposable
    {
        private int[] _items = capacity == 0 ? [] : System.Buffers.ArrayPool<int>.Shared.Rent(capacity);

        public int Count { get; private set; }

        public readonly ReadOnlySpan<int> Span => _items.AsSpan(0, Count);

        public void Add(int value)
        {
            if (Count == _items.Length)
            {
                var larger = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(16, _items.Length * 2));
                _items.AsSpan(0, Count).CopyTo(larger);
                Return();
                _items = larger;
            }

            _items[Count++] = value;
        }

        public void Dispose()
        {
            Return();
            _items = [];
            Count = 0;
        }

        private readonly void Return()
        {
            if (_items.Length > 0)
            {
                System.Buffers.ArrayPool<int>.Shared.Return(_items);
            }
        }
    }
}
