using Campus.App.Enums;
using Campus.Ui.Core;

namespace Campus.App.View.SProfile;

/// <summary>Marks an element of the profile with the piece of the student record it shows.</summary>
public sealed class StudentResView : UiComponent
{
    public StudentResEnum.studentResEnum studentResEnum;
}
