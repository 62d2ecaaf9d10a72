using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>
/// The names visible to a reference: those of one template instance, inside those of the instance
/// (or the whole layout) it was used in. A name is looked up from the innermost scope outwards.
/// </summary>
internal sealed class LayoutScope
{
    private readonly Dictionary<string, List<UiNode>> _names = new(StringComparer.Ordinal);

    public LayoutScope(LayoutScope? parent, string? template)
    {
        Parent = parent;
        Template = template;
    }

    public LayoutScope? Parent { get; }

    /// <summary>The template this scope is an instance of; null for the whole layout.</summary>
    public string? Template { get; }

    public IEnumerable<string> Names => _names.Keys;

    public void Register(UiNode node)
    {
        for (var s = this; s != null; s = s.Parent)
        {
            if (!s._names.TryGetValue(node.Name, out var list))
            {
                s._names[node.Name] = list = [];
            }

            list.Add(node);
        }
    }

    /// <summary>Another name for a node in this scope only: a template's root keeps its template name inside the instance.</summary>
    public void RegisterAlias(string name, UiNode node)
    {
        if (name == node.Name)
        {
            return;
        }

        if (!_names.TryGetValue(name, out var list))
        {
            _names[name] = list = [];
        }

        list.Add(node);
    }

    /// <summary>The nodes of the nearest scope that has the name, with that scope; null when no scope has it.</summary>
    public (List<UiNode> Nodes, LayoutScope Scope)? Lookup(string name)
    {
        for (var s = this; s != null; s = s.Parent)
        {
            if (s._names.TryGetValue(name, out var list))
            {
                return (list, s);
            }
        }

        return null;
    }
}
