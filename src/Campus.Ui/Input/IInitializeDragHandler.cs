/*
 * Hands a component the gesture's shared PointerEventData to initialize a drag.
 */
namespace Campus.Ui.Input;

public interface IInitializeDragHandler
{
    void OnInitializeDrag(PointerEventData e);
}
