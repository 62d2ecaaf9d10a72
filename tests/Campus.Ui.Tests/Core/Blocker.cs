using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>Takes pointer hits and does nothing with them: a panel that covers what is below.</summary>
public sealed class Blocker : UiComponent
{
    public bool Clips;

    public override bool RaycastTarget => true;

    public override bool ClipsChildren => Clips;
}
