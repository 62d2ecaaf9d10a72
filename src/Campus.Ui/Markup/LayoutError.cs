namespace Campus.Ui.Markup;

/// <summary>One problem of a layout: where it is (file relative to the layout folder, 1-based line and column) and what is wrong.</summary>
public sealed record LayoutError(string File, int Line, int Column, string Problem)
{
    public override string ToString() => Line > 0 ? $"{File}({Line},{Column}): {Problem}" : $"{File}: {Problem}";
}
