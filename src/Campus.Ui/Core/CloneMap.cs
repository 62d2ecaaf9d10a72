namespace Campus.Ui.Core;

/// <summary>Originals to copies of one clone operation, so references inside the subtree can be remapped.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(UiComponent Original, UiComponent Copy)> _components = [];

    internal IReadOnlyList<(UiComponent Original, UiComponent Copy)> Components => _components;

    internal void Add(UiNode original, UiNode copy) => _map[original] = copy;

    internal void Add(UiComponent original, UiComponent copy)
    {
        _map[original] = copy;
        _components.Add((original, copy));
    }

    /// <summary>The copy of a node or component inside the cloned subtree, or the object itself when it lies outside.</summary>
    public T Remap<T>(T value)
        where T : class => value != null && _map.TryGetValue(value, out var copy) ? (T)copy : value!;

    public object? RemapObject(object? value) => value != null && _map.TryGetValue(value, out var copy) ? copy : value;

    /// <summary>A listener bound to a component of the subtree, rebound to its copy; any other listener as it is.</summary>
    public TDelegate RemapListener<TDelegate>(TDelegate listener)
        where TDelegate : Delegate
    {
        if (listener.Target is UiComponent target && _map.TryGetValue(target, out var copy) && listener.GetInvocationList().Length == 1)
        {
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
        }

        return listener;
    }
}
