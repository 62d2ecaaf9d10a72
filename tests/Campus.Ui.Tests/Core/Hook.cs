using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>Runs a test's code every frame.</summary>
public sealed class Hook : UiComponent
{
    public Action<Hook>? OnUpdate;

    protected internal override void Update(float deltaTime) => OnUpdate?.Invoke(this);
}
