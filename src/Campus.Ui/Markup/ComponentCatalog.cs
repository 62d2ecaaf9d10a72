/*
 * Resolves a component name from markup to its class. The constructor fills a name index from the
 * given assemblies plus the one that holds UiComponent, taking each assembly's types from a static
 * cache that Scan fills and catalogs share. Find only reads that index, and reports an unknown or
 * ambiguous name through its problem text instead of throwing.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Campus.Ui.Core;
using Campus.Ui.Platform;

namespace Campus.Ui.Markup;

/// <summary>Component classes by their exact class name, over a set of assemblies. Scanning an assembly happens once per process.</summary>
internal sealed class ComponentCatalog
{
    private static readonly ConcurrentDictionary<Assembly, Type[]> ComponentsOf = new();
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    public ComponentCatalog(IEnumerable<Assembly> assemblies)
    {
        // A set, so an assembly passed twice, or the built-in one passed again, is walked once.
        var all = new HashSet<Assembly> { typeof(UiComponent).Assembly };
        all.UnionWith(assemblies);
        foreach (var asm in all)
        {
            foreach (var t in ComponentsOf.GetOrAdd(asm, Scan))
            {
                // Same-named classes from different namespaces are kept side by side, so the clash
                // surfaces in Find, and only for a name that is asked for.
                if (!_byName.TryGetValue(t.Name, out var list))
                {
                    _byName[t.Name] = list = [];
                }

                if (!list.Contains(t))
                {
                    list.Add(t);
                }
            }
        }
    }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>The type, or null with the reason in <paramref name="problem"/>.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }

            problem = $"component name '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }

        problem = $"unknown component '{name}'{NameDistance.Hint(name, _byName.Keys)}";
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private static Type[] Scan(Assembly asm)
    {
        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places; the filter below drops those.
            types = ex.Types;
        }

        // Keeps concrete, non-generic public classes with a public parameterless constructor, so
        // each can be created from its type alone.
        return types
            .Where(t => t != null && t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(UiComponent).IsAssignableFrom(t)
                        && (t.IsPublic || t.IsNestedPublic) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => t!)
            .ToArray();
    }
}
