/*
 * Inserts a string after chosen characters in a single allocation. The positions are first reduced
 * to an ascending, distinct, in-range list, because both the exact result length and the
 * left-to-right copy depend on that order.
 */
namespace Campus.App.Helpers;

public static class StringExtensions
{
    /// <summary>
    /// <paramref name="str"/> with <paramref name="insertChar"/> inserted right after each character
    /// whose index (in the input) is listed; duplicates insert once, out-of-range indices not at all.
    /// </summary>
    public static string MultiInsert(this string str, string insertChar, int[] positions)
    {
        str ??= string.Empty;
        insertChar ??= string.Empty;
        if (positions is null || positions.Length == 0 || insertChar.Length == 0 || str.Length == 0)
        {
            return str;
        }

        // The length computed below counts one insertion per entry, so a duplicate or out-of-range
        // index left here would make it wrong.
        var sorted = SortedDistinctInRange(positions, str.Length);
        if (sorted.Length == 0)
        {
            return str;
        }

        // Copying whole runs between insertion points is what keeps a 10 MB body fast.
        return string.Create(str.Length + (sorted.Length * insertChar.Length), (str, insertChar, sorted), static (span, state) =>
        {
            var (text, insert, at) = state;
            var from = 0;
            var to = 0;
            foreach (var position in at)
            {
                // For "abcd", "-" and positions 1 and 3, the runs are "ab" and "cd", giving
                // "ab-cd-" with an empty tail.
                var run = position + 1 - from;
                text.AsSpan(from, run).CopyTo(span[to..]);
                to += run;
                insert.AsSpan().CopyTo(span[to..]);
                to += insert.Length;
                from = position + 1;
            }

            text.AsSpan(from).CopyTo(span[to..]);
        });
    }

    private static int[] SortedDistinctInRange(int[] positions, int length)
    {
        var ascending = true;
        var allInRange = true;
        for (var i = 0; i < positions.Length; i++)
        {
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // checks both ends.
            if ((uint)positions[i] >= (uint)length)
            {
                allInRange = false;
            }

            if (i > 0 && positions[i] <= positions[i - 1])
            {
                ascending = false;
            }
        }

        if (ascending && allInRange)
        {
            // This is the caller's own array, not a copy, so it must only be read.
            return positions;
        }

        var kept = positions.Where(p => (uint)p < (uint)length).ToArray();
        Array.Sort(kept);
        var count = 0;
        for (var i = 0; i < kept.Length; i++)
        {
            // Sorting made equal values adjacent, so comparing with the last kept one suffices: 1,
            // 1, 3 becomes 1, 3.
            if (count == 0 || kept[i] != kept[count - 1])
            {
                kept[count++] = kept[i];
            }
        }

        return kept.AsSpan(0, count).ToArray();
    }
}
