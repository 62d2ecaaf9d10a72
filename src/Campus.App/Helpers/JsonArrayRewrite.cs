using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Campus.App.Helpers;

/// <summary>
/// The nested-array rewrite of <see cref="JsonHelper.FixJsonArrays"/> over UTF-16 code units
/// (ushort) or UTF-8 bytes (byte). Every character it looks at or inserts is ASCII, and in UTF-8 no
/// byte of a longer sequence is ASCII, so the rewrite of a body's UTF-8 bytes is the UTF-8 of the
/// rewrite of its text; a reply can be rewritten without being decoded first.
/// </summary>
/// <remarks>
/// The rewrite is defined as: scan for bracket pairs, escape the quotes between paired
/// brackets, scan the escaped text again, then quote at the positions found. A backslash is only
/// ever inserted right before a quote, so it can neither create nor break a "[{" or "}]" pair,
/// nor move one across the scan's bounds; the second scan therefore finds exactly the first
/// scan's positions, shifted. Both insertions are done here in one pass over the input, a
/// quote before a backslash where both follow the same character (as the two passes order them).
/// The scan's bound counts characters from the end ("i + 1 &lt; n - t"): whether t characters
/// follow a pair is the same question as whether t code units or bytes do, so the bound carries
/// over unchanged.
/// </remarks>
internal static class JsonArrayRewrite
{
    /// <summary>The bracket positions and escapes of one rewrite; dispose to return the buffers.</summary>
    public ref struct Plan
    {
        internal IntBuffer Bounds;
        internal IntBuffer Escapes;

        /// <summary>Units the rewrite adds; 0 when the text stays as it is.</summary>
        public int Added { get; internal set; }

        public void Dispose()
        {
            Bounds.Dispose();
            Escapes.Dispose();
        }
    }

    public static Plan Find<T>(ReadOnlySpan<T> text, bool doubleArray)
        where T : unmanaged, IBinaryInteger<T>
    {
        var plan = new Plan { Bounds = new IntBuffer(text.Length < 3 ? 0 : 64), Escapes = new IntBuffer(0) };
        if (text.Length < 3)
        {
            return plan;
        }

        ScanOutsideText(text, doubleArray ? 2 : 1, ref plan.Bounds);
        if (plan.Bounds.Count == 0)
        {
            return plan;
        }

        plan.Escapes = new IntBuffer(Math.Min(text.Length, 1024));
        FindQuotesInPairs(text, plan.Bounds.Span, ref plan.Escapes);
        plan.Added = CountDistinctValid(plan.Bounds.Span) + CountDistinctValid(plan.Escapes.Span);
        return plan;
    }

    /// <summary>Writes the rewritten text; <paramref name="output"/> holds exactly text length plus <see cref="Plan.Added"/>.</summary>
    public static void Write<T>(ReadOnlySpan<T> source, scoped ref readonly Plan plan, Span<T> output)
        where T : unmanaged, IBinaryInteger<T>
    {
        var quotes = plan.Bounds.Span;
        var backslashes = plan.Escapes.Span;
        var quote = T.CreateTruncating('"');
        var backslash = T.CreateTruncating('\\');
        int qi = 0, bi = 0, from = 0, to = 0;
        SkipPassed(backslashes, ref bi, 0);
        while (true)
        {
            SkipPassed(quotes, ref qi, from);
            var nextQuote = qi < quotes.Length ? quotes[qi] : int.MaxValue;

            // Backslash positions are distinct (one per quote or backslash of the body) and dense,
            // so they get their own tight loop up to the next quote position.
            while (bi < backslashes.Length && backslashes[bi] < nextQuote)
            {
                var position = backslashes[bi++];
                CopyRun(source, from, output, to, position + 1 - from);
                to += position + 1 - from;
                from = position + 1;
                output[to++] = backslash;
            }

            if (nextQuote == int.MaxValue)
            {
                break;
            }

            CopyRun(source, from, output, to, nextQuote + 1 - from);
            to += nextQuote + 1 - from;
            from = nextQuote + 1;
            output[to++] = quote;
            qi++;
            if (bi < backslashes.Length && backslashes[bi] == nextQuote)
            {
                output[to++] = backslash;
                bi++;
            }
        }

        source[from..].CopyTo(output[to..]);
    }

    // Index before each "[{" and index of the ']' of each "}]" that stand outside text values, for
    // a pair's first character at i + 1 < n - tail; ascending. Text values are followed from index
    // 0 with JSON's own rule: a backslash inside one escapes the next character.
    private static void ScanOutsideText<T>(ReadOnlySpan<T> text, int tail, ref IntBuffer found)
        where T : unmanaged, IBinaryInteger<T>
    {
        var limit = text.Length - tail;
        var state = new TextState();
        var at = 0;
        if (Vector512.IsHardwareAccelerated || Vector256.IsHardwareAccelerated)
        {
            ref var first = ref MemoryMarshal.GetReference(text);

            // Blocks of 64 units as bit masks. A block with a backslash, or one that starts on an
            // escaped character, is walked one unit at a time; text values are otherwise found
            // from the quotes alone by a prefix XOR over the block's quote mask.
            for (; at + 64 <= limit; at += 64)
            {
                Masks(ref first, at, out var quotes, out var backslashes, out var candidates);
                if (backslashes != 0 || state.Escaped)
                {
                    ScanUnits(text, at, at + 64, limit, ref state, ref found);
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

        ScanUnits(text, at, limit, limit, ref state, ref found);
    }

    private static void ScanUnits<T>(ReadOnlySpan<T> text, int from, int to, int limit, ref TextState state, ref IntBuffer found)
        where T : unmanaged, IBinaryInteger<T>
    {
        for (var q = from; q < to; q++)
        {
            var c = int.CreateTruncating(text[q]);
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
    private static void AddPair<T>(ReadOnlySpan<T> text, int q, ref IntBuffer found)
        where T : unmanaged, IBinaryInteger<T>
    {
        if (q == 0)
        {
            return;
        }

        var next = int.CreateTruncating(text[q + 1]);
        if (int.CreateTruncating(text[q]) == '[')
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

    // Quotes, backslashes and the first characters of bracket pairs among the 64 units at at.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Masks<T>(ref T first, int at, out ulong quotes, out ulong backslashes, out ulong candidates)
        where T : unmanaged, IBinaryInteger<T>
    {
        quotes = backslashes = candidates = 0;
        if (Vector512.IsHardwareAccelerated)
        {
            for (var part = 0; part < 64; part += Vector512<T>.Count)
            {
                var units = Vector512.LoadUnsafe(ref first, (nuint)(at + part));
                quotes |= Vector512.Equals(units, Vector512.Create(T.CreateTruncating('"'))).ExtractMostSignificantBits() << part;
                backslashes |= Vector512.Equals(units, Vector512.Create(T.CreateTruncating('\\'))).ExtractMostSignificantBits() << part;
                candidates |= (Vector512.Equals(units, Vector512.Create(T.CreateTruncating('['))) | Vector512.Equals(units, Vector512.Create(T.CreateTruncating('}')))).ExtractMostSignificantBits() << part;
            }

            return;
        }

        for (var part = 0; part < 64; part += Vector256<T>.Count)
        {
            var units = Vector256.LoadUnsafe(ref first, (nuint)(at + part));
            quotes |= (ulong)Vector256.Equals(units, Vector256.Create(T.CreateTruncating('"'))).ExtractMostSignificantBits() << part;
            backslashes |= (ulong)Vector256.Equals(units, Vector256.Create(T.CreateTruncating('\\'))).ExtractMostSignificantBits() << part;
            candidates |= (ulong)(Vector256.Equals(units, Vector256.Create(T.CreateTruncating('['))) | Vector256.Equals(units, Vector256.Create(T.CreateTruncating('}')))).ExtractMostSignificantBits() << part;
        }
    }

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

    // For each pair (s, e) of bounds, the index before every quote and backslash in [s, e); an odd
    // last bound is ignored. Backslashes are escaped too: an escaped quote already inside a nested
    // array (a name like Petro \"Small\") would otherwise end the new text value early and make the
    // whole body unreadable.
    private static void FindQuotesInPairs<T>(ReadOnlySpan<T> text, ReadOnlySpan<int> bounds, ref IntBuffer escapes)
        where T : unmanaged, IBinaryInteger<T>
    {
        for (var k = 0; k + 1 < bounds.Length; k += 2)
        {
            AddQuotePredecessors(text, bounds[k], bounds[k + 1], ref escapes);
        }
    }

    // Nested arrays are dense in quotes (one every few characters), so they are found a vector at
    // a time by bit mask rather than one search call per quote.
    private static void AddQuotePredecessors<T>(ReadOnlySpan<T> text, int start, int end, ref IntBuffer escapes)
        where T : unmanaged, IBinaryInteger<T>
    {
        var j = start;
        ref var first = ref MemoryMarshal.GetReference(text);
        if (Vector512.IsHardwareAccelerated)
        {
            for (; j + Vector512<T>.Count <= end; j += Vector512<T>.Count)
            {
                var units = Vector512.LoadUnsafe(ref first, (nuint)j);
                var mask = (Vector512.Equals(units, Vector512.Create(T.CreateTruncating('"'))) | Vector512.Equals(units, Vector512.Create(T.CreateTruncating('\\')))).ExtractMostSignificantBits();
                while (mask != 0)
                {
                    escapes.Add(j + BitOperations.TrailingZeroCount(mask) - 1);
                    mask &= mask - 1;
                }
            }
        }

        if (Vector256.IsHardwareAccelerated)
        {
            for (; j + Vector256<T>.Count <= end; j += Vector256<T>.Count)
            {
                var units = Vector256.LoadUnsafe(ref first, (nuint)j);
                var mask = (Vector256.Equals(units, Vector256.Create(T.CreateTruncating('"'))) | Vector256.Equals(units, Vector256.Create(T.CreateTruncating('\\')))).ExtractMostSignificantBits();
                while (mask != 0)
                {
                    escapes.Add(j + BitOperations.TrailingZeroCount(mask) - 1);
                    mask &= mask - 1;
                }
            }
        }

        for (; j < end; j++)
        {
            if (int.CreateTruncating(text[j]) is '"' or '\\')
            {
                escapes.Add(j - 1);
            }
        }
    }

    // Runs between insertions are a few units long: one vector store covers most of them where
    // both texts have room for it (what it writes past the run is overwritten next).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyRun<T>(ReadOnlySpan<T> source, int from, Span<T> output, int to, int length)
        where T : unmanaged, IBinaryInteger<T>
    {
        if (Vector256.IsHardwareAccelerated && length <= Vector256<T>.Count
            && from + Vector256<T>.Count <= source.Length && to + Vector256<T>.Count <= output.Length)
        {
            Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(source), (nuint)from)
                .StoreUnsafe(ref MemoryMarshal.GetReference(output), (nuint)to);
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

    private struct TextState
    {
        public bool InText;
        public bool Escaped;
    }

    /// <summary>A growable list of positions on pooled arrays: a 10 MB body yields a million of them.</summary>
    internal struct IntBuffer(int capacity) : IDisposable
    {
        private int[] _items = capacity == 0 ? [] : ArrayPool<int>.Shared.Rent(capacity);

        public int Count { get; private set; }

        public readonly ReadOnlySpan<int> Span => _items.AsSpan(0, Count);

        public void Add(int value)
        {
            if (Count == _items.Length)
            {
                var larger = ArrayPool<int>.Shared.Rent(Math.Max(16, _items.Length * 2));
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
                ArrayPool<int>.Shared.Return(_items);
            }
        }
    }
}
