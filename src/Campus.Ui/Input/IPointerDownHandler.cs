/*
 * Hands a component the gesture's data when the pointer goes down.
 */
namespace Campus.Ui.Input;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
