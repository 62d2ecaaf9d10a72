namespace Campus.Ui.Core;

/// <summary>
/// Listeners run synchronously in the order added. A clone gets its own copy of the listener list; a
/// listener that is a method of a component inside the cloned subtree calls the copy of that component.
/// </summary>
public sealed class UiEvent : ICloneableConfig
{
    private List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            l();
        }
    }

    object ICloneableConfig.CloneConfig(CloneMap map) => new UiEvent { _listeners = _listeners.Select(map.RemapListener).ToList() };
}
