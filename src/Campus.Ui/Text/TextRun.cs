using Campus.Ui.Geometry;

namespace Campus.Ui.Text;

/// <summary>
/// One piece of laid-out text in one format on one line. X and Y are the top-left of the run's glyph
/// box (Size tall, centred in its line box, baselines of mixed sizes aligned) relative to the text box's
/// top-left, y down; <see cref="Color"/> is null for the label's own colour.
/// </summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float Size, UiFontStyle Style, UiColor? Color, int Line);
