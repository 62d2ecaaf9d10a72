/*
 * Style bits that combine: Bold | Italic gives 3.
 */
namespace Campus.Ui.Text;

[Flags]
public enum UiFontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
}
