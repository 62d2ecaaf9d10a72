/*
 * Hands a component the gesture's data when the pointer exits.
 */
namespace Campus.Ui.Input;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
