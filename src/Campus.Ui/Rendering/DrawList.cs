/*
 * Collects draw commands in an array that doubles when full and is kept between frames, with Count
 * marking the part in use.
 */
using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.Ui.Rendering;

/// <summary>The primitives of one frame, in drawing order. Reused across frames to avoid garbage.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    /// <summary>
    /// Gives a reference into the array, so a command can be changed in place. Do not hold it, or a
    /// Commands span, across an Add: growth from 256 to 512 moves the items to a new array. The
    /// index is checked against capacity, not Count.
    /// </summary>
    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = command;
    }

    public void AddRect(UiRect rect, UiColor color, float radius, Matrix3x2 transform, float borderWidth = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius, BorderWidth = borderWidth, Transform = transform });

    public void AddText(string text, float x, float y, float fontSize, UiFontStyle style, UiColor color, Matrix3x2 transform, float width = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Text = text, Rect = new UiRect(x, y, width, fontSize), FontSize = fontSize, Style = style, Color = color, Transform = transform });
}
