/*
 * Hands a component the gesture's shared PointerEventData when a drag begins.
 */
namespace Campus.Ui.Input;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
