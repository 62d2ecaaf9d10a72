using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Elements;

/// <summary>
/// Hands a drag across the axis a scroller does not move on to the nearest enclosing drag handler
/// (a list inside a pager: a sideways swipe turns the page, a vertical one scrolls the list). The
/// inner scroller stays the event system's drag handler and forwards every drag event, so its own
/// begin/end pairing (which subclasses rely on) is kept.
/// </summary>
internal static class DragRelay
{
    public static IDragHandler? ParentFor(UiComponent self, PointerEventData e, bool horizontal, bool vertical)
    {
        var d = e.Position - e.PressPosition;
        var sideways = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if ((sideways && horizontal) || (!sideways && vertical))
        {
            return null;
        }

        for (var n = self.Node.Parent; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IDragHandler h && c.IsActive && !c.IsDestroyed)
                {
                    if (c is IInitializeDragHandler init)
                    {
                        init.OnInitializeDrag(e);
                    }

                    if (c is IBeginDragHandler begin)
                    {
                        begin.OnBeginDrag(e);
                    }

                    return h;
                }
            }
        }

        return null;
    }
}
