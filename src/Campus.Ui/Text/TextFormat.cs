using Campus.Ui.Geometry;

namespace Campus.Ui.Text;

/// <summary>The format of a stretch of rich text: style, size, and a colour of its own or none.</summary>
public readonly record struct TextFormat(UiFontStyle Style, float Size, UiColor? Color);
