using Campus.App.Enums;
using Campus.Ui.Core;

namespace Campus.App.View.SSchedule;

/// <summary>Marks an element of a lesson-card template with the piece of the lesson it shows.</summary>
public sealed class SScheduleTodView : UiComponent
{
    public SScheduleEnum.sScheduleEnum sScheduleEnum;
}
