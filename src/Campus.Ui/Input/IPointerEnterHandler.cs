/*
 * Hands a component the gesture's data when the pointer enters.
 */
namespace Campus.Ui.Input;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
