using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>Shows a page while the toggle on its node is on: tabs are toggles of one group, each with its page.</summary>
public sealed class ToggleShowsNodeView : UiComponent
{
    public UiNode target = null!;

    protected override void Start()
    {
        var toggle = Node.GetComponent<UiToggle>();
        if (toggle == null || target == null)
        {
            return;
        }

        target.SetActive(toggle.IsOn);
        toggle.ValueChanged.AddListener(target.SetActive);
    }
}
