using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.App.Helpers;

/// <summary>Opens its link with the system's handler when its element is clicked.</summary>
public sealed class OpenURL : UiComponent, IPointerClickHandler
{
    public string _url = "";

    public override bool RaycastTarget => true;

    public void OnPointerClick(PointerEventData e)
    {
        if (!string.IsNullOrWhiteSpace(_url))
        {
            LinkLauncher.Open(Tree, _url);
        }
    }
}
