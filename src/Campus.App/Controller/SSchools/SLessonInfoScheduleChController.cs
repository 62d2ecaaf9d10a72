using Campus.Ui.Layout;

namespace Campus.App.Controller.SSchools;

/// <summary>
/// An expander whose first child is its always-visible header: the other children follow the
/// toggle, and the node is laid out again at once so whatever holds it grows or shrinks with it.
/// </summary>
public sealed class SLessonInfoScheduleChController : ToggleExpander
{
    protected override void ControlChild(bool state)
    {
        var children = app.controller.helpersController.getAllChilds(Node);
        for (var i = 1; i < children.Length; i++)
        {
            children[i].SetActive(state);
        }

        UiLayout.ForceRebuild(Node);
    }
}
