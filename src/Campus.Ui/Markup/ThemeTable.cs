namespace Campus.Ui.Markup;

/// <summary>The theme's named values, and their use in attributes as "@name".</summary>
internal sealed class ThemeTable
{
    private readonly LayoutBuild _build;

    public ThemeTable(LayoutBuild build)
    {
        _build = build;
    }

    public Dictionary<string, ThemeEntry> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Replaces "@name" with the theme's value: the whole value, or (for lists and pairs) each
    /// comma-separated part. "@@" stands for a literal '@'. Null when an entry is missing.
    /// </summary>
    public string? Expand(string value, LayoutError where, bool wholeOnly)
    {
        if (!value.Contains('@', StringComparison.Ordinal))
        {
            return value;
        }

        if (wholeOnly || !value.Contains(',', StringComparison.Ordinal))
        {
            return ThemePart(value, where);
        }

        var parts = value.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            var p = ThemePart(parts[i], where);
            if (p == null)
            {
                return null;
            }

            parts[i] = p;
        }

        return string.Join(",", parts);
    }

    private string? ThemePart(string part, LayoutError where)
    {
        var t = part.Trim();
        if (t.StartsWith("@@", StringComparison.Ordinal))
        {
            return part.Replace("@@", "@", StringComparison.Ordinal);
        }

        var negate = false;
        if (t.StartsWith("-@", StringComparison.Ordinal))
        {
            negate = true;
            t = t[1..];
        }
        else if (!t.StartsWith('@'))
        {
            return part;
        }

        var name = t[1..];
        if (Entries.TryGetValue(name, out var entry))
        {
            return !negate ? entry.Value : entry.Value.StartsWith('-') ? entry.Value[1..] : "-" + entry.Value;
        }

        _build.Add(where with { Problem = $"unknown theme entry '@{name}'{NameDistance.Hint(name, Entries.Keys)}" });
        return null;
    }
}
