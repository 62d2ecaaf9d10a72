/*
 * Hands a component a scroll, with its amount in PointerEventData.WheelDelta.
 */
namespace Campus.Ui.Input;

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
