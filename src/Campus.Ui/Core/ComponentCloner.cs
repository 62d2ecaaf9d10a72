using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Campus.Ui.Core;

/// <summary>
/// Fixes up the fields of a member-wise copy of a component: references into the cloned subtree are
/// remapped, mutable collections are copied so that original and copy share none, and fields marked
/// <see cref="NoCloneAttribute"/> are reset.
/// </summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void FixUp(UiComponent copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            if (f.IsDefined(typeof(NoCloneAttribute), false))
            {
                f.SetValue(copy, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }

            var value = f.GetValue(copy);
            var fixedValue = FixValue(value, map);
            if (!ReferenceEquals(value, fixedValue))
            {
                f.SetValue(copy, fixedValue);
            }
        }
    }

    private static object? FixValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case UiNode or UiComponent:
                return map.RemapObject(value);
            case string or Delegate:
                return value;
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
                        copy[FixValue(e.Key, map)!] = FixValue(e.Value, map);
                    }

                    return copy;
                }

            case not null when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>):
                {
                    var copy = Activator.CreateInstance(value.GetType())!;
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

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(UiComponent); c = c.BaseType)
        {
            list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }

        return list.Where(f => !f.IsInitOnly || !f.FieldType.IsValueType).ToArray();
    });
}
