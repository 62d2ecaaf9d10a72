using Campus.Ui.Core;

namespace Campus.App.View.SSchedule;

/// <summary>Marks a list of lesson cards in the week view.</summary>
public sealed class SScheduleListView : UiComponent
{
}
