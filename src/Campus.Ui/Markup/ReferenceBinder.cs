/*
 * Turns the names a layout wrote into live objects and delegates once the node tree is complete.
 * BindAll sends each pending entry down one of two paths: references go through Resolve and
 * FindNode and are written with LayoutBuild.Set, while events go through MakeListener and are
 * added to the member's event object. A problem is added to the build at the entry's own position
 * and the next entry is still tried, so one run can report several mistakes. The node order is
 * computed once and kept, so the tree must not change while a binder is in use.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Campus.Ui.Core;
using Campus.Ui.Platform;

namespace Campus.Ui.Markup;

/// <summary>
/// Binds what the layout wrote by name once every node exists: node and component references
/// (single, lists, "*" for every component of a kind) and event listeners ("Node/Component.Method").
/// </summary>
internal sealed class ReferenceBinder
{
    /// <summary>
    /// The AddListener method of each event type; static, so binders share it, which is why the
    /// dictionary is a concurrent one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo> AddListenerOf = new();
    /// <summary>
    /// The open generic Ignore, closed at run time by IgnoringArgument for argument types it does
    /// not name itself.
    /// </summary>
    private static readonly MethodInfo IgnoreArgument = typeof(ReferenceBinder).GetMethod(nameof(Ignore), BindingFlags.NonPublic | BindingFlags.Static)!;
    private readonly LayoutBuild _build;
    private readonly UiNode _root;
    private readonly ComponentCatalog _catalog;
    /// <summary>
    /// Filled by the first "*" list and reused by later ones.
    /// </summary>
    private List<UiNode>? _treeOrder;

    public ReferenceBinder(LayoutBuild build, UiNode root, ComponentCatalog catalog)
    {
        _build = build;
        _root = root;
        _catalog = catalog;
    }

    public void BindAll(IEnumerable<PendingReference> pending)
    {
        foreach (var p in pending)
        {
            if (p.Slot.Kind == MemberKind.Event)
            {
                BindEvent(p);
            }
            else
            {
                BindReference(p);
            }
        }
    }

    /// <summary>
    /// The "with" copies the position, so the entry's own LayoutError stays unchanged.
    /// </summary>
    private void Error(PendingReference p, string problem) => _build.Add(p.Where with { Problem = problem });

    private void BindReference(PendingReference p)
    {
        var slot = p.Slot;
        var value = p.Value.Trim();
        if (!slot.IsList)
        {
            // Empty text clears a single reference by setting null, whereas a name that fails to
            // resolve leaves the member as it was.
            if (value.Length == 0)
            {
                _build.Set(p.Component, slot, null, p.Where);
                return;
            }

            if (Resolve(p, value, slot.Type, out var single))
            {
                _build.Set(p.Component, slot, single, p.Where);
            }

            return;
        }

        var element = slot.ElementType;
        var items = new List<object?>();
        // A "*" that matches nothing is no error: the member gets an empty list.
        if (value == "*")
        {
            if (element == typeof(UiNode))
            {
                Error(p, $"'*' stands for every component of a kind; {slot.Name} holds nodes, so name them");
                return;
            }

            foreach (var node in TreeOrder())
            {
                foreach (var c in node.Components)
                {
                    // Subclasses of the element type match too, and a node with two matching
                    // components contributes both.
                    if (element.IsInstanceOfType(c))
                    {
                        items.Add(c);
                    }
                }
            }
        }
        else
        {
            // A bad name does not stop the loop, so each one in the list is reported; the list is
            // then dropped as a whole rather than set with gaps.
            var ok = true;
            foreach (var name in ValueParser.SplitList(value))
            {
                // "a,,b" and "a," both yield an empty name and fail, but a wholly blank value
                // yields no names and sets an empty list.
                if (name.Length == 0)
                {
                    Error(p, $"an empty name in the list '{p.Value}' for {slot.Name}");
                    ok = false;
                    continue;
                }

                if (Resolve(p, name, element, out var item))
                {
                    items.Add(item);
                }
                else
                {
                    ok = false;
                }
            }

            if (!ok)
            {
                return;
            }
        }

        _build.Set(p.Component, slot, ValueParser.MakeList(slot.Type, element, items), p.Where);
    }

    private List<UiNode> TreeOrder() => _treeOrder ??= _root.DescendantsAndSelf().ToList();

    /// <summary>A node by name, in the nearest scope that has it; that scope must have exactly one.</summary>
    private UiNode? FindNode(PendingReference p, string name)
    {
        var found = p.Scope.Lookup(name);
        if (found == null)
        {
            // The suggestions come from the outermost scope's names, not from the scope the
            // reference was written in.
            Error(p, $"no node named '{name}'{NameDistance.Hint(name, Root(p.Scope).Names)}");
            return null;
        }

        var (nodes, scope) = found.Value;
        if (nodes.Count == 1)
        {
            return nodes[0];
        }

        // With six nodes of the same name, the first four locations are listed, followed by ",
        // ...".
        var where = string.Join(", ", nodes.Take(4).Select(n => n.SourceLocation ?? "?")) + (nodes.Count > 4 ? ", ..." : "");
        var inside = scope.Template == null ? "in the layout" : $"in one instance of template '{scope.Template}'";
        Error(p, $"'{name}' names {nodes.Count} nodes {inside} ({where}); a reference must name exactly one");
        return null;
    }

    private static LayoutScope Root(LayoutScope s)
    {
        while (s.Parent != null)
        {
            s = s.Parent;
        }

        return s;
    }

    /// <summary>
    /// False means an error has already been added, so callers must not report again; true means
    /// value holds a node or component.
    /// </summary>
    private bool Resolve(PendingReference p, string name, Type type, out object? value)
    {
        value = null;
        var node = FindNode(p, name);
        if (node == null)
        {
            return false;
        }

        if (type == typeof(UiNode))
        {
            value = node;
            return true;
        }

        // The first match in the node's component order wins, even if the node holds several of
        // that type.
        var component = node.Components.FirstOrDefault(type.IsInstanceOfType);
        if (component == null)
        {
            var has = node.Components.Count == 0 ? "no components" : $"only {string.Join(", ", node.Components.Select(c => c.GetType().Name))}";
            Error(p, $"node '{name}' has no {type.Name} for {p.Slot.Name} (it has {has})");
            return false;
        }

        value = component;
        return true;
    }

    /// <summary>
    /// Builds all the listeners before touching the event object, so one bad action in "A/B.C;
    /// D/E.F" attaches neither.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private void BindEvent(PendingReference p)
    {
        var slot = p.Slot;
        // A generic event type passes its first type argument to listeners; null means the event
        // passes nothing.
        var argument = slot.Type.IsGenericType ? slot.Type.GetGenericArguments()[0] : null;
        var listeners = new List<Delegate>();
        foreach (var raw in p.Value.Split(';'))
        {
            var text = raw.Trim();
            // Blank pieces are skipped, so a trailing ';' is allowed.
            if (text.Length == 0)
            {
                continue;
            }

            var listener = MakeListener(p, text, argument);
            if (listener == null)
            {
                return;
            }

            listeners.Add(listener);
        }

        if (listeners.Count == 0)
        {
            return;
        }

        // An event object that is already there is kept, along with its listeners; a new one is
        // created and set only where the member is null.
        var evt = slot.Get(p.Component);
        if (evt == null)
        {
            if (!slot.CanWrite)
            {
                Error(p, $"{slot.Name} is empty and cannot be set");
                return;
            }

            evt = Activator.CreateInstance(slot.Type)!;
            _build.Set(p.Component, slot, evt, p.Where);
        }

        var add = AddListenerOf.GetOrAdd(slot.Type, static t => t.GetMethod("AddListener")!);
        foreach (var l in listeners)
        {
            add.Invoke(evt, [l]);
        }
    }

    /// <summary>"Node/Component.Method", or "Component.Method" for a component on the same node.</summary>
    private Delegate? MakeListener(PendingReference p, string text, Type? argument)
    {
        var slot = p.Slot;
        return MakeListener(p, slot, text, argument);
    }

    /// <summary>
    /// Splits the text at the first '/' and the last '.': "Panel/Door.Open" has them at 5 and 10,
    /// giving node "Panel", type "Door" and method "Open". Returns null once an error has been
    /// added.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = ReflectionRoots.Why)]
    private Delegate? MakeListener(PendingReference p, MemberSlot slot, string text, Type? argument)
    {
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        var dot = text.LastIndexOf('.');
        // The first test catches a missing dot, a dot before the slash and an empty type name
        // ("Panel/.Open": slash 5, dot 6); the second catches an empty method name ("Door.").
        if (dot <= slash + 1 || dot == text.Length - 1)
        {
            Error(p, $"'{text}' is not an action; write \"NodeName/ComponentType.Method\"");
            return null;
        }

        var node = slash < 0 ? p.Component.Node : FindNode(p, text[..slash]);
        if (node == null)
        {
            return null;
        }

        var typeName = text[(slash + 1)..dot];
        var methodName = text[(dot + 1)..];
        var type = _catalog.Find(typeName, out var problem);
        if (type == null)
        {
            Error(p, problem!);
            return null;
        }

        var target = node.GetComponent(type);
        if (target == null)
        {
            Error(p, $"node '{node.Name}' has no {typeName} for the action '{text}'");
            return null;
        }

        // Looks at the component's runtime type, so methods of a subclass of the named type can be
        // called too.
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == methodName && m.ReturnType == typeof(void)).ToList();
        if (argument != null)
        {
            // Tried before the parameterless form, so where both overloads exist the listener
            // receives the event's value.
            var typed = methods.FirstOrDefault(m => m.GetParameters() is [var only] && only.ParameterType.IsAssignableFrom(argument));
            if (typed != null)
            {
                return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(argument), target, typed);
            }
        }

        // A parameterless method fits any event; where the event passes a value, a wrapper drops
        // it.
        var plain = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (plain != null)
        {
            var action = (Action)Delegate.CreateDelegate(typeof(Action), target, plain);
            return argument == null ? action : IgnoringArgument(action, argument);
        }

        var wanted = argument == null ? "no arguments" : $"one {argument.Name} or no arguments";
        // The name exists but no overload fits, so the message shows the parameters of the first
        // one found.
        if (methods.Count > 0)
        {
            var takes = string.Join(", ", methods[0].GetParameters().Select(x => $"{x.ParameterType.Name} {x.Name}"));
            Error(p, $"{type.Name}.{methodName} takes ({takes}); {slot.Name} can only call a method taking {wanted}");
            return null;
        }

        // Only methods declared on the runtime type itself are suggested, which keeps inherited
        // ones such as ToString out of the hint.
        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(m => m.Name);
        Error(p, $"{type.Name} has no public void method '{methodName}' taking {wanted}{NameDistance.Hint(methodName, candidates)}");
        return null;
    }

    // The event argument types over value types are named, so a native build has their code.
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = ReflectionRoots.Why)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionRoots.Why)]
    private static Delegate IgnoringArgument(Action action, Type argument) =>
        argument == typeof(bool) ? Ignore<bool>(action)
        : argument == typeof(int) ? Ignore<int>(action)
        : argument == typeof(float) ? Ignore<float>(action)
        : argument == typeof(System.Numerics.Vector2) ? Ignore<System.Numerics.Vector2>(action)
        : (Delegate)IgnoreArgument.MakeGenericMethod(argument).Invoke(null, [action])!;

    /// <summary>
    /// Gives the action the exact Action&lt;T&gt; shape that the event's AddListener takes.
    /// </summary>
    private static Action<T> Ignore<T>(Action action) => _ => action();
}
