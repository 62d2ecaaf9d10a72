/*
 * Hands a component the gesture's data when the pointer is released.
 */
namespace Campus.Ui.Input;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
