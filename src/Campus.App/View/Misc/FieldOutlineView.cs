using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.View.Misc;

/// <summary>
/// Colours the outline of an input's box by its state: the error colour while the field's error is
/// shown, the focus colour while the student types in it, the normal colour otherwise.
/// </summary>
public sealed class FieldOutlineView : UiComponent
{
    public UiTextInput? input;
    public UiNode? error;
    public UiColor normal = new(220, 225, 234);
    public UiColor focused = new(47, 107, 255);
    public UiColor invalid = new(217, 58, 64);

    protected override void Update(float deltaTime)
    {
        var box = Node.GetComponent<UiBox>();
        if (box == null)
        {
            return;
        }

        box.OutlineColor = error is { ActiveSelf: true } ? invalid : input is { IsFocused: true } ? focused : normal;
    }
}
