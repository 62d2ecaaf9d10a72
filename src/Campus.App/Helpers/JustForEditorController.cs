using Campus.Ui.Core;

namespace Campus.App.Helpers;

/// <summary>Marks a node that helps while editing the layout; it hides itself as soon as the app runs.</summary>
public sealed class JustForEditorController : UiComponent
{
    protected override void Start() => Node.SetActive(false);
}
