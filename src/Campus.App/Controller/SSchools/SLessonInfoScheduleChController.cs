using Campus.App.Model;
using Campus.Ui.Elements;
using Campus.Ui.Layout;

namespace Campus.App.Controller.SSchools;

/// <summary>
/// An expander whose first child is its always-visible header: the other children follow the
/// toggle, and the node is laid out again at once so whatever holds it grows or shrinks with it.
/// </summary>
public sealed class SLessonInfoScheduleChController : MainElement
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

    private void ControlChild(bool state)
    {
        var children = app.controller.helpersController.getAllChilds(Node);
        for (var i = 1; i < children.Length; i++)
        {
            children[i].SetActive(state);
        }

        UiLayout.ForceRebuild(Node);
    }
}
