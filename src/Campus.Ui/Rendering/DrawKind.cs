/*
 * Selects which fields of a DrawCommand carry meaning for it.
 */
namespace Campus.Ui.Rendering;

public enum DrawKind
{
    Rect,
    Image,
    Text,
    PushClip,
    PopClip,
}
