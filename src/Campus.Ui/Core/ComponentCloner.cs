/*
 * Finishes a component clone after UiComponent.ShallowCopy has made the member-wise copy.
 * FinishClone calls FixUp, which fetches a per-type plan from PlanOf, resets some fields and
 * passes the others through FixValue, and only then runs OnCloned. The CloneMap must already hold
 * the subtree's nodes and components by then, because an object it doesn't know is taken to lie
 * outside and is kept as it is. Plans are cached by concrete type and shared by all copies of that
 * type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Campus.Ui.Platform;

namespace Campus.Ui.Core;

/// <summary>
/// Fixes up the fields of a member-wise copy of a component: references into the cloned subtree are
/// remapped, mutable collections are copied so that original and copy share none, and fields marked
/// <see cref="NoCloneAttribute"/> are reset.
/// </summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> Plans = new();

    public static void FixUp(UiComponent copy, CloneMap map)
    {
        var plan = PlanOf(copy.GetType());
        for (var i = 0; i < plan.Reset.Length; i++)
        {
            plan.Reset[i].SetValue(copy, plan.ResetValues[i]);
        }

        foreach (var f in plan.Fix)
        {
            var value = f.GetValue(copy);
            var fixedValue = FixValue(value, map);
            // FixValue hands back the same reference when nothing had to change, so the reflective
            // write is skipped for those fields.
            if (!ReferenceEquals(value, fixedValue))
            {
                f.SetValue(copy, fixedValue);
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ReflectionRoots.Why)]
    private static object? FixValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            // Tested before the collection and config cases, so a node or component is only ever
            // looked up in the map, never copied here.
            case UiNode or UiComponent:
                return map.RemapObject(value);
            // Delegates keep their target even when it lies in the subtree; rebinding one takes
            // CloneMap.RemapListener.
            case string or Delegate:
                return value;
            // Elements are references, so each is fixed in turn. With A copied to A' and X outside
            // the subtree, [A, X] becomes [A', X].
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                {
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(FixValue(copy.GetValue(i), map), i);
                    }

                    return copy;
                }

            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(FixValue(item, map));
                    }

                    return copy;
                }

            case IDictionary dict when value.GetType().IsGenericType:
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry e in dict)
                    {
                        // Keys are fixed as well as values, so an entry keyed by a node of the
                        // subtree is found under that node's copy.
                        copy[FixValue(e.Key, map)!] = FixValue(e.Value, map);
                    }

                    return copy;
                }

            case not null when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>):
                {
                    var copy = Activator.CreateInstance(value.GetType())!;
                    // HashSet<T> offers no non-generic interface for adding, so Add is called
                    // through reflection.
                    var add = value.GetType().GetMethod("Add")!;
                    foreach (var item in (IEnumerable)value)
                    {
                        add.Invoke(copy, [FixValue(item, map)]);
                    }

                    return copy;
                }

            case ICloneableConfig cfg:
                return cfg.CloneConfig(map);
            default:
                return value;
        }
    }

    // Worked out once per type: cloning a list of cards copies thousands of components, and asking
    // for attributes and boxing plain values on every copy was most of its cost.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectionRoots.Why)]
    private static ClonePlan PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, so each level is read
        // separately. The walk stops before UiComponent, whose Node and lifecycle flags
        // ShallowCopy resets itself.
        for (var c = t; c != null && c != typeof(UiComponent); c = c.BaseType)
        {
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        var reset = new List<FieldInfo>();
        var fix = new List<FieldInfo>();
        // Readonly value-type fields keep their copied value. Readonly reference fields stay in,
        // since a readonly list would otherwise be shared with the original.
        foreach (var f in fields.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType))
        {
            if (f.IsDefined(typeof(NoCloneAttribute), false))
            {
                reset.Add(f);
            }
            else if (MayNeedFixing(f.FieldType))
            {
                fix.Add(f);
            }
        }

        return new ClonePlan(
            [.. reset],
            [.. reset.Select(f => f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null)],
            [.. fix]);
    });

    // A plain value, a text or a delegate is copied as it is by the member-wise copy; anything else may
    // point into the subtree or be a collection the copy must not share.
    private static bool MayNeedFixing(Type type) =>
        type != typeof(string)
        && !typeof(Delegate).IsAssignableFrom(type)
        && (!type.IsValueType || typeof(IEnumerable).IsAssignableFrom(type) || typeof(ICloneableConfig).IsAssignableFrom(type));

    /// <summary>
    /// ResetValues[i] belongs to Reset[i], and no field is in both Reset and Fix. The arrays are
    /// cached, so callers must not change them.
    /// </summary>
    private sealed record ClonePlan(FieldInfo[] Reset, object?[] ResetValues, FieldInfo[] Fix);
}
