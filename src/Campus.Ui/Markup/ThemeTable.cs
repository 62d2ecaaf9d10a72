using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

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

    private UiPalette? _palette;

    /// <summary>Every theme colour in declaration order, light and dark; built once the theme is read.</summary>
    public UiPalette Palette => _palette ??= new UiPalette([.. Entries.Values
        .Where(e => e.Kind == "Color")
        .Select(e => (e.Name, UiColor.Parse(e.Value), UiColor.Parse(e.Dark ?? e.Value)))]);

    /// <summary>A colour written as one whole "@name" keeps that theme colour's slot, so it follows the scheme.</summary>
    public UiColor Follow(string written, UiColor parsed)
    {
        var t = written.Trim();
        return t.Length > 1 && t[0] == '@' && t[1] != '@' ? Palette.Follow(parsed, t[1..]) : parsed;
    }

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
