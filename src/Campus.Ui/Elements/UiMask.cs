using Campus.Ui.Core;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>Clips the node's children to its rectangle, for drawing and for hits (a scroll view's viewport).</summary>
public sealed class UiMask : UiComponent
{
    [NoClone]
    private bool _pushed;

    public override bool ClipsChildren => true;

    protected internal override void Draw(DrawContext context)
    {
        context.PushClip(context.Rect);
        _pushed = true;
    }

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (_pushed)
        {
            _pushed = false;
            context.PopClip();
        }
    }
}
