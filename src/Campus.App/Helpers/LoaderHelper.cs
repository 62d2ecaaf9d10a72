using Campus.Ui.Core;

namespace Campus.App.Helpers;

/// <summary>A loading spinner: turns its node at a steady speed while shown.</summary>
public sealed class LoaderHelper : UiComponent
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 100f;

    private UiNode? _rectComponent;

    protected override void Start() => _rectComponent = Node;

    protected override void Update(float deltaTime)
    {
        if (_rectComponent != null)
        {
            _rectComponent.Rotation += rotateSpeed * deltaTime;
        }
    }
}
