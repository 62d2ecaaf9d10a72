using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.View.Misc;

/// <summary>Colours a tab button by whether one of its pages is shown, so the student sees where they are.</summary>
public sealed class TabHighlightView : UiComponent
{
    public UiNode[] pages = [];
    public UiLabel? label;
    public UiColor normal = new(233, 239, 255);
    public UiColor current = new(47, 107, 255);
    public UiColor normalText = new(36, 86, 214);
    public UiColor currentText = UiColor.White;

    protected override void Update(float deltaTime)
    {
        var on = Array.Exists(pages, p => p is { ActiveSelf: true });
        if (Node.GetComponent<UiBox>() is { } box)
        {
            box.Color = on ? current : normal;
        }

        label?.Color = on ? currentText : normalText;
    }
}
