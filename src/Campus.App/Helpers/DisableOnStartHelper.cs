using Campus.Ui.Core;

namespace Campus.App.Helpers;

/// <summary>Hides its node the first time it becomes active.</summary>
public sealed class DisableOnStartHelper : UiComponent
{
    protected override void Start() => Node.SetActive(false);
}
