using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>
/// The names visible to a reference: those of one template instance, inside those of the instance
/// (or the whole layout) it was used in. A name is looked up from the innermost scope outwards.
/// </summary>
internal sealed class LayoutScope
{
    // A name maps to its one node, or to a list once a second node takes it: most names are unique.
    private readonly Dictionary<string, object> _names = new(StringComparer.Ordinal);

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
            s.Add(node.Name, node);
        }
    }

    /// <summary>Another name for a node in this scope only: a template's root keeps its template name inside the instance.</summary>
    public void RegisterAlias(string name, UiNode node)
    {
        if (name != node.Name)
        {
            Add(name, node);
        }
    }

    /// <summary>
    /// A node of this scope took a new name after it was registered (a <c>name</c> on a use or a
    /// <c>&lt;Set&gt;</c>): outside scopes know it by the new name only, this scope by both, so the
    /// instance's own references and sets keep working with the template's name.
    /// </summary>
    public void Renamed(UiNode node, string oldName)
    {
        if (oldName == node.Name)
        {
            return;
        }

        Add(node.Name, node);
        for (var s = Parent; s != null; s = s.Parent)
        {
            s.Remove(oldName, node);
            s.Add(node.Name, node);
        }
    }

    /// <summary>The nodes of the nearest scope that has the name, with that scope; null when no scope has it.</summary>
    public (IReadOnlyList<UiNode> Nodes, LayoutScope Scope)? Lookup(string name)
    {
        for (var s = this; s != null; s = s.Parent)
        {
            if (s._names.TryGetValue(name, out var found))
            {
                return (found as List<UiNode> ?? [(UiNode)found], s);
            }
        }

        return null;
    }

    /// <summary>The nodes of this scope alone with the name (empty when none).</summary>
    public IReadOnlyList<UiNode> Here(string name) =>
        !_names.TryGetValue(name, out var found) ? [] : found as List<UiNode> ?? [(UiNode)found];

    private void Remove(string name, UiNode node)
    {
        if (!_names.TryGetValue(name, out var existing))
        {
            return;
        }

        if (existing is List<UiNode> list)
        {
            list.Remove(node);
            if (list.Count == 1)
            {
                _names[name] = list[0];
            }
        }
        else if (existing == node)
        {
            _names.Remove(name);
        }
    }

    private void Add(string name, UiNode node)
    {
        if (!_names.TryGetValue(name, out var existing))
        {
            _names[name] = node;
        }
        else if (existing is List<UiNode> list)
        {
            list.Add(node);
        }
        else
        {
            _names[name] = new List<UiNode> { (UiNode)existing, node };
        }
    }
}
