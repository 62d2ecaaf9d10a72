/*
 * Hands a component the gesture's data, including Delta, during a drag.
 */
namespace Campus.Ui.Input;

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
