using Campus.App.Model;
using Campus.Ui.Core;

namespace Campus.App.View.SSchools;

/// <summary>The schools section's panels: the main one and the three laid over it.</summary>
public sealed class SSchoolsView : MainElement
{
    public UiNode sSchoolsMain = null!;
    public UiNode sSchoolsProfile = null!;
    public UiNode sSchoolsServices = null!;
    public UiNode sSchoolsLesson = null!;
}
