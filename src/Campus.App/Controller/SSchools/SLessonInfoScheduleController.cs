using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SSchools;

/// <summary>An expander: the nodes it lists are shown while the toggle on its node is on.</summary>
public sealed class SLessonInfoScheduleController : MainElement
{
    public UiNode[] childs = [];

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

    private void ControlChild(bool state)
    {
        foreach (var child in childs)
        {
            child.SetActive(state);
        }
    }
}
