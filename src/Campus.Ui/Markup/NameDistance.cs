namespace Campus.Ui.Markup;

/// <summary>Suggests the names closest to a misspelt one, for error messages.</summary>
internal static class NameDistance
{
    /// <summary>Up to <paramref name="count"/> candidates, closest first, that are near enough to be a likely typo.</summary>
    public static List<string> Closest(string wanted, IEnumerable<string> candidates, int count = 3)
    {
        var limit = Math.Max(2, wanted.Length / 3);
        var scored = new List<(int Distance, string Name)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in candidates)
        {
            if (!seen.Add(c))
            {
                continue;
            }

            var d = Distance(wanted, c);
            var contained = Math.Min(c.Length, wanted.Length) >= 3 &&
                (c.Contains(wanted, StringComparison.OrdinalIgnoreCase) || wanted.Contains(c, StringComparison.OrdinalIgnoreCase));
            if (d <= limit || contained)
            {
                scored.Add((d, c));
            }
        }

        return scored.OrderBy(s => s.Distance).ThenBy(s => s.Name, StringComparer.Ordinal).Take(count).Select(s => s.Name).ToList();
    }

    /// <summary>" (did you mean 'a', 'b'?)" or nothing.</summary>
    public static string Hint(string wanted, IEnumerable<string> candidates)
    {
        var close = Closest(wanted, candidates);
        return close.Count == 0 ? "" : $" (closest: {string.Join(", ", close.Select(c => $"'{c}'"))})";
    }

    /// <summary>Levenshtein distance, case differences costing half as much as other edits (rounded up).</summary>
    public static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            prev[j] = j * 2;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i * 2;
            for (var j = 1; j <= b.Length; j++)
            {
                var ca = a[i - 1];
                var cb = b[j - 1];
                var sub = ca == cb ? 0 : char.ToUpperInvariant(ca) == char.ToUpperInvariant(cb) ? 1 : 2;
                cur[j] = Math.Min(Math.Min(prev[j] + 2, cur[j - 1] + 2), prev[j - 1] + sub);
            }

            (prev, cur) = (cur, prev);
        }

        return (prev[b.Length] + 1) / 2;
    }
}
