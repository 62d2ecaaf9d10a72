using Campus.Ui.Elements;
using Campus.Ui.Input;

namespace Campus.App.Helpers;

/// <summary>A scroll view that tells a pull-to-refresh control whether the user is dragging it.</summary>
public abstract class DraggingScrollView : UiScrollView
{
    private bool _Dragging;

    public bool Dragging => _Dragging;

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        _Dragging = true;
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        _Dragging = false;
    }
}
