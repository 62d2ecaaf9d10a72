/*
 * Remembers the draw commands of one frame so that a later list can be compared with them. Take
 * stores a list, Matches compares another against it, and Invalidate makes comparisons fail until
 * the next Take.
 */
using Campus.Ui.Rendering;

namespace Campus.Ui.Raylib.Rendering;

/// <summary>
/// A copy of the last drawn frame's primitives, so a frame that would draw exactly the same is
/// skipped: an idle window then costs almost nothing.
/// </summary>
internal sealed class DrawListSnapshot
{
    private DrawCommand[] _items = [];
    /// <summary>
    /// Minus one equals no list length, so before the first Take nothing matches, not even an empty
    /// list.
    /// </summary>
    private int _count = -1;

    public void Invalidate() => _count = -1;

    public bool Matches(DrawList list)
    {
        var commands = list.Commands;
        if (commands.Length != _count)
        {
            return false;
        }

        for (var i = 0; i < commands.Length; i++)
        {
            if (!Same(in commands[i], in _items[i]))
            {
                return false;
            }
        }

        return true;
    }

    public void Take(DrawList list)
    {
        var commands = list.Commands;
        if (_items.Length < commands.Length)
        {
            // At least doubles, so a slowly growing list does not reallocate on each frame.
            // Entries past _count are leftovers and are not compared.
            _items = new DrawCommand[Math.Max(commands.Length, _items.Length * 2)];
        }

        commands.CopyTo(_items);
        _count = commands.Length;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && a.Rect == b.Rect
        && a.Color == b.Color
        && a.Transform == b.Transform
        && a.Radius == b.Radius
        && a.BorderWidth == b.BorderWidth
        && ReferenceEquals(a.Texture, b.Texture)
        && a.Source == b.Source
        && a.Fill == b.Fill
        && a.FillAmount == b.FillAmount
        && a.ImageRadius == b.ImageRadius
        && a.FontSize == b.FontSize
        && a.Style == b.Style
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
