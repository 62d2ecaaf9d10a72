namespace Campus.Ui.Markup;

/// <summary>A named value of the theme, written as "@name" in attributes.</summary>
internal sealed record ThemeEntry(string Name, string Kind, string Value, LayoutError Where);
