using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Input;

/// <summary>
/// The pointer's shape follows what a press there would reach: a hand over anything clickable, an
/// I-beam over a text input, the arrow elsewhere (and over what is switched off).
/// </summary>
internal sealed class PointerCursor
{
    private MouseCursor _shown = MouseCursor.Default;

    /// <summary>The shape for what is under the pointer: the nearest element, from the node up, that takes a press.</summary>
    public static MouseCursor For(UiNode? hovered)
    {
        for (var n = hovered; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                switch (c)
                {
                    case { IsDestroyed: true }:
                        continue;
                    case UiTextInput input:
                        return input.Interactable ? MouseCursor.IBeam : MouseCursor.Default;
                    case UiSelectable selectable:
                        return selectable.Interactable ? MouseCursor.PointingHand : MouseCursor.Default;
                    case IPointerClickHandler:
                        return MouseCursor.PointingHand;
                    case IPointerDownHandler or IBeginDragHandler:
                        // A scroll view or pager: dragged, not clicked.
                        return MouseCursor.Default;
                }
            }
        }

        return MouseCursor.Default;
    }

    /// <summary>Shows the shape for the hovered node, asking the window system only when it changes.</summary>
    public void Update(UiNode? hovered)
    {
        var wanted = For(hovered);
        if (wanted != _shown)
        {
            _shown = wanted;
            Rl.SetMouseCursor(wanted);
        }
    }

    public MouseCursor Shown => _shown;
}
