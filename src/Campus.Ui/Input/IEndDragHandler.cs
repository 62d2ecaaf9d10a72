/*
 * Hands a component the gesture's shared PointerEventData when a drag ends.
 */
namespace Campus.Ui.Input;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
