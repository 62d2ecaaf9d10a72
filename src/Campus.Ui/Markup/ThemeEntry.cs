namespace Campus.Ui.Markup;

/// <summary>A named value of the theme, written as "@name" in attributes.</summary>
internal sealed record ThemeEntry(string Name, string Kind, string Value, LayoutError Where)
{
    /// <summary>A colour's value in the dark scheme; null where it is the same as in the light one.</summary>
    public string? Dark { get; init; }
}
