/*
 * Receives a click, which a gesture turned into a drag no longer produces.
 */
namespace Campus.Ui.Input;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
