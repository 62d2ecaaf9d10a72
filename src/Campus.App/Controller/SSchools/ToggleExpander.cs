using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SSchools;

/// <summary>Shows or hides parts of a panel with the toggle on its node: at once when it starts, then on every change.</summary>
public abstract class ToggleExpander : MainElement
{
    protected override void Start()
    {
        var toggle = Node.GetComponent<UiToggle>();
        if (toggle == null)
        {
            return;
        }

        ControlChild(toggle.IsOn);
        toggle.ValueChanged.AddListener(ControlChild);
    }

    protected abstract void ControlChild(bool state);
}
