/*
 * Maps attribute names to the members of a component class that markup may set. Of builds the map
 * by reflection on first use and caches it per type, so callers share one instance, which is not
 * changed after its constructor. Add files each slot in two indexes, one exact and one ignoring
 * case, and Find tries them in that order.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Campus.Ui.Core;
using Campus.Ui.Platform;

namespace Campus.Ui.Markup;

/// <summary>The members a layout can set on one component class, looked up once per class.</summary>
internal sealed class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, ComponentMembers> Cache = new();
    private readonly Dictionary<string, MemberSlot> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<MemberSlot>> _folded = new(StringComparer.OrdinalIgnoreCase);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private ComponentMembers(Type type)
    {
        Type = type;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var f in type.GetFields(flags))
        {
            // Members declared on UiComponent itself stay out of markup's reach. A readonly field
            // is skipped unless it holds an event, which can be used without replacing the field.
            if (f.DeclaringType != typeof(UiComponent) && (!f.IsInitOnly || MemberSlot.IsEventType(f.FieldType)))
            {
                Add(new MemberSlot(f));
            }
        }

        foreach (var p in type.GetProperties(flags))
        {
            // Indexers need arguments, so they have no plain name to set. Fields were added first,
            // so a field wins over a property of the same name.
            if (p.DeclaringType == typeof(UiComponent) || p.GetIndexParameters().Length > 0 || _exact.ContainsKey(p.Name))
            {
                continue;
            }

            var slot = new MemberSlot(p);
            // An event property needs no setter, only a public getter to reach the event it holds.
            if (slot.CanWrite || (slot.Kind == MemberKind.Event && p.GetMethod is { IsPublic: true }))
            {
                Add(slot);
            }
        }
    }

    public Type Type { get; }

    public IEnumerable<string> Names => _exact.Keys;

    public static ComponentMembers Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentMembers(t));

    /// <summary>By exact name, else by the one name that differs only in case.</summary>
    public MemberSlot? Find(string name, out string? problem)
    {
        problem = null;
        if (_exact.TryGetValue(name, out var slot))
        {
            return slot;
        }

        // Reached only without an exact match: with members Size and size, "size" is found above,
        // while "SIZE" matches both and is refused.
        if (_folded.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }

            problem = $"'{name}' matches several members of {Type.Name} that differ only in case: {string.Join(", ", list.Select(s => s.Name))}";
            return null;
        }

        problem = $"{Type.Name} has no field or settable property '{name}'{NameDistance.Hint(name, _exact.Keys)}";
        return null;
    }

    private void Add(MemberSlot slot)
    {
        _exact[slot.Name] = slot;
        if (!_folded.TryGetValue(slot.Name, out var list))
        {
            _folded[slot.Name] = list = [];
        }

        list.Add(slot);
    }
}
