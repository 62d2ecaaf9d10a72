using Campus.Ui.Core;

namespace Campus.Ui.Tests.Flows;

/// <summary>Shows a node when told to, for listeners bound in a layout.</summary>
public sealed class Shower : UiComponent
{
    public UiNode? Target;

    public void Show() => Target?.SetActive(true);
}
