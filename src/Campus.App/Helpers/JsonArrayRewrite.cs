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
    /// <summary>The bracket positions of one rewrite; dispose to return the buffer.</summary>
    public ref struct Plan
    {
        internal IntBuffer Bounds;

        /// <summary>Units the rewrite adds; 0 when the text stays as it is.</summary>
        public int Added { get; internal set; }

        public void Dispose() => Bounds.Dispose();
    }

    public static Plan Find<T>(ReadOnlySpan<T> text, bool doubleArray)
        where T : unmanaged, IBinaryInteger<T>
    {
        var plan = new Plan { Bounds = new IntBuffer(text.Length < 3 ? 0 : 64) };
        if (text.Length < 3)
        {
            return plan;
        }

        var escapes = ScanOutsideText(text, doubleArray ? 2 : 1, ref plan.Bounds);
        plan.Added = plan.Bounds.Count == 0 ? 0 : CountDistinct(plan.Bounds.Span) + escapes;
        return plan;
    }

    /// <summary>Writes the rewritten text; <paramref name="output"/> holds exactly text length plus <see cref="Plan.Added"/>.</summary>
    /// <remarks>
    /// Bounds ascend, may repeat (a "}]" directly before a "[{" gives the same position twice,
    /// once for each) and are never negative. A quote follows each distinct bound; a backslash goes
    /// before every quote and backslash at j in [s, e) of each pair (s, e), except at index 0.
    /// </remarks>
    public static void Write<T>(ReadOnlySpan<T> source, scoped ref readonly Plan plan, Span<T> output)
        where T : unmanaged, IBinaryInteger<T>
    {
        var bounds = plan.Bounds.Span;
        var quote = T.CreateTruncating('"');
        int from = 0, to = 0, last = -1;
        for (var k = 0; k < bounds.Length; k += 2)
        {
            var s = bounds[k];
            if (k + 1 == bounds.Length)
            {
                // An odd last bound: its quote only.
                if (s > last)
                {
                    Copy(source, ref from, s + 1, output, ref to);
                    output[to++] = quote;
                }

                break;
            }

            var e = bounds[k + 1];
            if (s > last)
            {
                // The character at s is inside the pair, so it may take a backslash before its quote.
                Copy(source, ref from, s, output, ref to);
                if (e > s)
                {
                    Escape(source, ref from, s + 1, output, ref to);
                }
                else
                {
                    Copy(source, ref from, s + 1, output, ref to);
                }

                output[to++] = quote;
            }

            if (e > s)
            {
                Escape(source, ref from, e, output, ref to);
            }

            if (e > last && e > s)
            {
                Copy(source, ref from, e + 1, output, ref to);
                output[to++] = quote;
            }

            last = e;
        }

        source[from..].CopyTo(output[to..]);
    }

    private static void Copy<T>(ReadOnlySpan<T> source, ref int from, int until, Span<T> output, ref int to)
        where T : unmanaged, IBinaryInteger<T>
    {
        if (until <= from)
        {
            return;
        }

        source[from..until].CopyTo(output[to..]);
        to += until - from;
        from = until;
    }

    // Copies source[from, until) with a backslash before each quote and backslash (none before index
    // 0). Runs between them are short in nested arrays: each is copied by one vector store where
    // both texts have room for it (what it writes past the run is overwritten next).
    private static void Escape<T>(ReadOnlySpan<T> source, ref int from, int until, Span<T> output, ref int to)
        where T : unmanaged, IBinaryInteger<T>
    {
        var backslash = T.CreateTruncating('\\');
        if (from == 0 && until > 0)
        {
            output[to++] = source[0];
            from = 1;
        }

        if (Vector256.IsHardwareAccelerated)
        {
            // In locals, not through the refs: a position kept in memory costs a store and a load
            // on the critical path of every escape.
            ref var src = ref MemoryMarshal.GetReference(source);
            ref var dst = ref MemoryMarshal.GetReference(output);
            var width = Vector256<T>.Count;
            int read = from, written = to;
            while (read <= until - width && read <= source.Length - (2 * width) && written <= output.Length - (3 * width))
            {
                var units = Vector256.LoadUnsafe(ref src, (nuint)read);
                var mask = (Vector256.Equals(units, Vector256.Create(T.CreateTruncating('"'))) | Vector256.Equals(units, Vector256.Create(backslash))).ExtractMostSignificantBits();
                var at = 0;
                while (mask != 0)
                {
                    var next = BitOperations.TrailingZeroCount(mask);
                    Vector256.LoadUnsafe(ref src, (nuint)(read + at)).StoreUnsafe(ref dst, (nuint)written);
                    written += next - at;
                    Unsafe.Add(ref dst, written++) = backslash;
                    at = next;
                    mask &= mask - 1;
                }

                Vector256.LoadUnsafe(ref src, (nuint)(read + at)).StoreUnsafe(ref dst, (nuint)written);
                written += width - at;
                read += width;
            }

            from = read;
            to = written;
        }

        for (; from < until; from++)
        {
            var c = int.CreateTruncating(source[from]);
            if (c is '"' or '\\')
            {
                output[to++] = backslash;
            }

            output[to++] = source[from];
        }
    }

    // Index before each "[{" and index of the ']' of each "}]" that stand outside text values, for
    // a pair's first character at i + 1 < n - tail; ascending. Text values are followed from index
    // 0 with JSON's own rule: a backslash inside one escapes the next character. Returns the number
    // of escapes the pairs need: the quotes and backslashes at 1 <= j < e in each pair (s, e) of
    // bounds, counted on the way (the range of an odd last bound never closes and counts nothing).
    private static int ScanOutsideText<T>(ReadOnlySpan<T> text, int tail, ref IntBuffer found)
        where T : unmanaged, IBinaryInteger<T>
    {
        var limit = text.Length - tail;
        var state = new TextState();
        var at = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var first = ref MemoryMarshal.GetReference(text);

            // Blocks of 64 units as bit masks. A block with a backslash, or one that starts on an
            // escaped character, is walked one unit at a time; text values are otherwise found
            // from the quotes alone by a prefix XOR over the block's quote mask.
            for (; at + 64 <= limit; at += 64)
            {
                var (quotes, backslashes, candidates) = Masks(ref first, at);
                if (backslashes != 0 || state.Escaped)
                {
                    ScanUnits(text, at, at + 64, limit, ref state, ref found);
                    continue;
                }

                var inside = PrefixXor(quotes) ^ (state.InText ? ulong.MaxValue : 0);
                state.InText = (long)inside < 0;
                candidates &= ~inside;

                // With no backslash in the block its escapes are its quotes, counted between the
                // bounds that open and close each pair's range; a bound may fall just before the
                // block (the character before a "[{" at its start) or just after it.
                var escaped = at == 0 ? quotes & ~1UL : quotes;
                var from = 0;
                while (candidates != 0)
                {
                    var before = found.Count;
                    AddPair(text, at + BitOperations.TrailingZeroCount(candidates), ref found);
                    candidates &= candidates - 1;
                    if (found.Count == before)
                    {
                        continue;
                    }

                    var bound = found.Last - at;
                    var edge = bound < 0 && at - 1 >= 1 && IsEscaped(text[at - 1]) ? 1 : 0;
                    if (found.Count % 2 == 1)
                    {
                        state.Pending = edge;
                        from = Math.Max(bound, 0);
                    }
                    else
                    {
                        state.Pending += bound < 0 ? -edge : BitOperations.PopCount(escaped & BitsFrom(from) & ~BitsFrom(bound));
                        state.Escapes += state.Pending;
                        state.Pending = 0;
                    }
                }

                if (found.Count % 2 == 1)
                {
                    state.Pending += BitOperations.PopCount(escaped & BitsFrom(from));
                }
            }
        }

        ScanUnits(text, at, limit, limit, ref state, ref found);
        return state.Escapes;
    }

    // Bits at and above index (none for 64 or more).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong BitsFrom(int index) => index >= 64 ? 0 : ulong.MaxValue << index;

    private static bool IsEscaped<T>(T unit)
        where T : unmanaged, IBinaryInteger<T> => int.CreateTruncating(unit) is '"' or '\\';

    private static void ScanUnits<T>(ReadOnlySpan<T> text, int from, int to, int limit, ref TextState state, ref IntBuffer found)
        where T : unmanaged, IBinaryInteger<T>
    {
        for (var q = from; q < to; q++)
        {
            var c = int.CreateTruncating(text[q]);
            if (found.Count % 2 == 1 && q >= 1 && c is '"' or '\\')
            {
                state.Pending++;
            }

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
                var before = found.Count;
                AddPair(text, q, ref found);
                if (found.Count != before)
                {
                    // The bound is q - 1 or q + 1; of the characters already counted only q - 1
                    // can lie on the wrong side of it.
                    var edge = found.Last == q - 1 && q - 1 >= 1 && IsEscaped(text[q - 1]) ? 1 : 0;
                    if (found.Count % 2 == 1)
                    {
                        state.Pending = edge;
                    }
                    else
                    {
                        state.Escapes += state.Pending - edge;
                        state.Pending = 0;
                    }
                }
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

    // Quotes, backslashes and the first characters of bracket pairs among the 64 units at at, as
    // bit masks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BlockMasks Masks<T>(ref T first, int at)
        where T : unmanaged, IBinaryInteger<T>
    {
        ref var start = ref Unsafe.Add(ref first, at);
        if (Vector512.IsHardwareAccelerated)
        {
            var units = Bytes512(ref start);
            return new(Bits(units, '"', '"'), Bits(units, '\\', '\\'), Bits(units, '[', '}'));
        }

        if (Vector256.IsHardwareAccelerated)
        {
            var low = Bytes256(ref start, 0);
            var high = Bytes256(ref start, 32);
            return new(
                Bits(low, '"', '"') | (Bits(high, '"', '"') << 32),
                Bits(low, '\\', '\\') | (Bits(high, '\\', '\\') << 32),
                Bits(low, '[', '}') | (Bits(high, '[', '}') << 32));
        }

        ulong quotes = 0, backslashes = 0, candidates = 0;
        for (var part = 0; part < 64; part += 16)
        {
            var units = Bytes128(ref start, (nuint)part);
            quotes |= Bits(units, '"', '"') << part;
            backslashes |= Bits(units, '\\', '\\') << part;
            candidates |= Bits(units, '[', '}') << part;
        }

        return new(quotes, backslashes, candidates);
    }

    // The units at start as bytes. UTF-16 units are narrowed with signed saturation: one above 0x7F
    // becomes 0x7F or 0x80, neither of them a character looked for.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> Bytes512<T>(ref T start)
        where T : unmanaged, IBinaryInteger<T>
    {
        if (Unsafe.SizeOf<T>() == 1)
        {
            return Vector512.LoadUnsafe(ref Unsafe.As<T, byte>(ref start));
        }

        var low = Vector512.LoadUnsafe(ref Unsafe.As<T, short>(ref start));
        var high = Vector512.LoadUnsafe(ref Unsafe.As<T, short>(ref start), 32);
        if (Avx512BW.IsSupported)
        {
            // The pack works within 128-bit lanes; the permute puts the lanes back in order.
            return Avx512F.PermuteVar8x64(Avx512BW.PackSignedSaturate(low, high).AsInt64(), Vector512.Create(0L, 2, 4, 6, 1, 3, 5, 7)).AsByte();
        }

        return Vector512.NarrowWithSaturation(low, high).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<byte> Bytes256<T>(ref T start, nuint at)
        where T : unmanaged, IBinaryInteger<T>
    {
        if (Unsafe.SizeOf<T>() == 1)
        {
            return Vector256.LoadUnsafe(ref Unsafe.As<T, byte>(ref start), at);
        }

        var low = Vector256.LoadUnsafe(ref Unsafe.As<T, short>(ref start), at);
        var high = Vector256.LoadUnsafe(ref Unsafe.As<T, short>(ref start), at + 16);
        if (Avx2.IsSupported)
        {
            return Avx2.Permute4x64(Avx2.PackSignedSaturate(low, high).AsInt64(), 0b11_01_10_00).AsByte();
        }

        return Vector256.NarrowWithSaturation(low, high).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Bytes128<T>(ref T start, nuint at)
        where T : unmanaged, IBinaryInteger<T> => Unsafe.SizeOf<T>() == 2
        ? Vector128.NarrowWithSaturation(Vector128.LoadUnsafe(ref Unsafe.As<T, short>(ref start), at), Vector128.LoadUnsafe(ref Unsafe.As<T, short>(ref start), at + 8)).AsByte()
        : Vector128.LoadUnsafe(ref Unsafe.As<T, byte>(ref start), at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Bits(Vector512<byte> units, char a, char b) =>
        (Vector512.Equals(units, Vector512.Create((byte)a)) | Vector512.Equals(units, Vector512.Create((byte)b))).ExtractMostSignificantBits();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Bits(Vector256<byte> units, char a, char b) =>
        (Vector256.Equals(units, Vector256.Create((byte)a)) | Vector256.Equals(units, Vector256.Create((byte)b))).ExtractMostSignificantBits();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Bits(Vector128<byte> units, char a, char b) =>
        (Vector128.Equals(units, Vector128.Create((byte)a)) | Vector128.Equals(units, Vector128.Create((byte)b))).ExtractMostSignificantBits();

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

    private static int CountDistinct(ReadOnlySpan<int> ascending)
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

    // One bit per unit of a block for each kind of character the scan looks for.
    private readonly record struct BlockMasks(ulong Quotes, ulong Backslashes, ulong Candidates);

    private struct TextState
    {
        public bool InText;
        public bool Escaped;

        // Escapes counted in the pair range open now, and in the closed ones.
        public int Pending;
        public int Escapes;
    }

    /// <summary>A growable list of positions on pooled arrays: a 10 MB body yields a million of them.</summary>
    internal struct IntBuffer(int capacity) : IDisposable
    {
        private int[] _items = capacity == 0 ? [] : ArrayPool<int>.Shared.Rent(capacity);

        public int Count { get; private set; }

        public readonly ReadOnlySpan<int> Span => _items.AsSpan(0, Count);

        public readonly int Last => _items[Count - 1];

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
