using Campus.Ui.Core;

namespace Campus.App.Controller.SSchools;

/// <summary>An expander: the nodes it lists are shown while the toggle on its node is on.</summary>
public sealed class SLessonInfoScheduleController : ToggleExpander
{
    public UiNode[] childs = [];

    protected override void ControlChild(bool state)
    {
        foreach (var child in childs)
        {
            child.SetActive(state);
        }
    }
}
