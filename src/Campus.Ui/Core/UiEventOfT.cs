namespace Campus.Ui.Core;

/// <summary>An event with one argument; listeners run synchronously in the order added. Cloned like <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T> : ICloneableConfig
{
    private List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }

    object ICloneableConfig.CloneConfig(CloneMap map) => new UiEvent<T> { _listeners = _listeners.Select(map.RemapListener).ToList() };
}
