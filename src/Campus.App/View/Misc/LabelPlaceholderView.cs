using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>
/// Shows a hint while a label that the app fills (a chosen value) is still empty. The hint is a
/// node of its own, so the label's text, which the forms compare, stays empty until a choice.
/// </summary>
public sealed class LabelPlaceholderView : UiComponent
{
    public UiLabel label = null!;
    public UiNode placeholder = null!;

    protected override void Start() => Apply();

    protected override void Update(float deltaTime) => Apply();

    private void Apply() => placeholder?.SetActive(label == null || label.Text.Length == 0);
}
