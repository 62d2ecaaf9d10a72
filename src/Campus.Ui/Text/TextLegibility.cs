using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.Ui.Text;

/// <summary>
/// How small a tree's text may be drawn: every text keeps an em of at least
/// <see cref="SmallestEmPixels"/> on screen, so the smallest text of the tree decides how far the
/// tree may be scaled down.
/// </summary>
public static class TextLegibility
{
    /// <summary>The smallest em on screen, in pixels, as desktop type sizes are given.</summary>
    public const float SmallestEmPixels = 11;

    /// <summary>
    /// The smallest em, in layout units, among every text under <paramref name="root"/>, shown or
    /// hidden: labels (with the sizes their rich-text tags set), text inputs and their placeholders.
    /// 0 when there is no text.
    /// </summary>
    public static float SmallestEm(UiNode root, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(measurer);
        var smallest = float.MaxValue;
        void Take(float size, UiFontStyle style)
        {
            if (size > 0)
            {
                smallest = MathF.Min(smallest, size * measurer.EmFraction(style));
            }
        }

        foreach (var node in root.DescendantsAndSelf())
        {
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case UiLabel label:
                        Take(label.FontSize, label.Style);
                        if (label.RichText && label.Text.Length > 0)
                        {
                            foreach (var run in label.Layout(float.PositiveInfinity, float.PositiveInfinity, measurer, false).Runs)
                            {
                                Take(run.Size, run.Style);
                            }
                        }

                        break;
                    case UiTextInput field:
                        var style = field.Bold ? UiFontStyle.Bold : UiFontStyle.Regular;
                        Take(field.FontSize, style);
                        if (field.PlaceholderText.Length > 0)
                        {
                            Take(field.PlaceholderFontSize > 0 ? field.PlaceholderFontSize : field.FontSize, field.PlaceholderItalic ? style | UiFontStyle.Italic : style);
                        }

                        break;
                }
            }
        }

        return smallest < float.MaxValue ? smallest : 0;
    }

    /// <summary>Screen pixels per layout unit below which text with an em of <paramref name="smallestEm"/> units is too small; 0 without text.</summary>
    public static float SmallestScale(float smallestEm) => smallestEm > 0 ? SmallestEmPixels / smallestEm : 0;
}
