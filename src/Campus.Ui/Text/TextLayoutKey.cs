namespace Campus.Ui.Text;

/// <summary>Everything a layout depends on; two equal keys give the same layout.</summary>
public readonly record struct TextLayoutKey(
    string Text,
    bool Rich,
    float FontSize,
    UiFontStyle Style,
    float Width,
    float Height,
    bool Wrap,
    bool Ellipsis,
    UiTextAlign Align,
    UiVerticalAlign VerticalAlign,
    float LineSpacing);
