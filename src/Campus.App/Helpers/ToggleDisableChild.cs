/*
 * Copies a toggle's on/off state to the active state of the nodes that the helpers controller
 * returns for its graphic, at start and again after each value change; without a toggle or graphic
 * it does nothing.
 */
using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.Helpers;

/// <summary>Shows the extra parts under a toggle's on-graphic only while the toggle is on.</summary>
public sealed class ToggleDisableChild : MainElement
{
    private UiToggle? _toggle;

    protected override void Start()
    {
        _toggle = Node.GetComponent<UiToggle>();
        if (_toggle == null)
        {
            return;
        }

        // Runs once before listening, so the initial state shows without waiting for a change.
        Apply();
        _toggle.ValueChanged.AddListener(_ => Apply());
    }

    private void Apply()
    {
        var graphic = _toggle?.Graphic;
        if (graphic == null)
        {
            return;
        }

        foreach (var child in app.controller.helpersController.getAllChilds(graphic))
        {
            child.SetActive(_toggle!.IsOn);
        }
    }
}
