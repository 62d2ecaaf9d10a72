using Campus.Ui.Core;

namespace Campus.App.View.SSchedule;

/// <summary>Marks the full card's teacher block; its picture sits at child 1, then 0, then 0.</summary>
public sealed class SScheduleTeacherView : UiComponent
{
}
