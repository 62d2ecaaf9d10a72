/*
 * Turns a main layout file into a tree of UiNode objects in two passes. Run first lets
 * LayoutSources scan the main file and what it includes, which fills the templates and the
 * ThemeTable. BuildContent then walks the XML again, handing each child to BuildStructure and,
 * when that declines it, to BuildComponent; nodes, uses and includes lead back into BuildContent,
 * so the recursion follows the nesting of the layout. Overrides are applied to the finished tree
 * and the references queued in _pending are bound last. The stacks, scopes and errors are not
 * reset, so an instance serves one Run.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Platform;

namespace Campus.Ui.Markup;

/// <summary>
/// The state of one load that <see cref="LayoutLoader"/> runs and then drops: reads the files
/// (following includes), gathers themes and templates, builds the nodes and their components, then
/// binds references. Every problem is collected with its place; any problem fails the load before the
/// tree is handed out.
/// </summary>
internal sealed class LayoutBuild
{
    private readonly LayoutOptions _options;
    private readonly ComponentCatalog _catalog;
    private readonly LayoutSources _sources;
    private readonly ThemeTable _theme;
    /// <summary>
    /// Full paths of the includes being built at the moment, innermost last. A path leaves once its
    /// content is done, so a file included twice side by side is built twice.
    /// </summary>
    private readonly List<string> _includeStack = [];
    /// <summary>
    /// Names of the templates being expanded, outermost first. BuildUse refuses a name that is
    /// already here, which stops endless recursion.
    /// </summary>
    private readonly List<string> _templateStack = [];
    /// <summary>
    /// Reference and event members wait here, because their target may be a node that is built
    /// later.
    /// </summary>
    private readonly List<PendingReference> _pending = [];
    /// <summary>
    /// The outermost scope, with no parent. LayoutScope.Register passes names outwards, so nodes
    /// inside template instances are found here too, which ApplyOverrides relies on.
    /// </summary>
    private readonly LayoutScope _global = new(null, null);
    private readonly string _base;
    /// <summary>
    /// One instance is reused for all nodes. Clear, Take and ApplyTo have to run in that order and
    /// finish before any child is built, because building a child clears it again.
    /// </summary>
    private readonly NodeAttributes _nodeAttributes;
    private readonly Dictionary<string, string> _display = new(StringComparer.Ordinal);

    /// <summary>
    /// The helpers receive this object before its construction is over, so _options, _catalog and
    /// _base are set first. _theme has to exist before _sources, which stores theme entries in it.
    /// </summary>
    public LayoutBuild(LayoutOptions options, ComponentCatalog catalog)
    {
        _options = options;
        _catalog = catalog;
        _base = Path.GetFullPath(options.BaseDirectory);
        _nodeAttributes = new NodeAttributes(this);
        _theme = new ThemeTable(this);
        _sources = new LayoutSources(options, this, _theme);
    }

    public List<LayoutError> Errors { get; } = [];

    public UiNode Run(string mainFile)
    {
        var main = Path.GetFullPath(Path.Combine(_base, mainFile));
        var root = _sources.Read(main, null);
        if (root == null)
        {
            // Read has already added the reason for a null root, and Fail always throws, so root
            // cannot be null below.
            Fail();
        }

        if (root!.Name.LocalName != "Layout")
        {
            Add(main, root, $"the main layout file must have <Layout> at its root, not <{root.Name.LocalName}>");
            Fail();
        }

        // Must end without errors before building starts: a Use may stand above the template it
        // names, or in another file, and BuildUse finds it only in what the scan gathered.
        _sources.Scan(main, root);
        FailIfAny();

        // The main Layout element becomes a node itself, called root when it has no name
        // attribute, and is registered so that references and overrides can name it.
        var node = new UiNode(Attr(root, "name") ?? "root")
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.One,
            SizeDelta = Vector2.Zero,
            SourceLocation = $"{Display(main)}:{((IXmlLineInfo)root).LineNumber}",
        };
        _global.Register(node);
        BuildContent(node, root, main, _global, layoutLevel: true);
        // Stops on build errors, since a tree with missing nodes would bring follow-up errors
        // about names that are not found.
        FailIfAny();

        // Comes after the build, because it looks up finished nodes and writes over the layout's
        // values, and before BindAll, because an override of a reference member is queued in
        // _pending as well.
        ApplyOverrides();
        new ReferenceBinder(this, node, _catalog).BindAll(_pending);
        FailIfAny();
        node.Palette = _theme.Palette;
        return node;
    }

    // ---- errors -------------------------------------------------------------------------------

    public string Display(string fullPath)
    {
        // Cached because each node built asks for it. With a base of /ui, /ui/parts/a.xml is shown
        // as parts/a.xml; backslashes become slashes so the text is the same on each platform.
        if (!_display.TryGetValue(fullPath, out var shown))
        {
            _display[fullPath] = shown = Path.GetRelativePath(_base, fullPath).Replace('\\', '/');
        }

        return shown;
    }

    /// <summary>
    /// LINQ to XML objects carry their position when parsed with SetLineInfo. A null object, such
    /// as an attribute that is absent, gives 0 and 0, and LayoutError.ToString then leaves the
    /// position out.
    /// </summary>
    public LayoutError Where(string file, XObject? at, string problem = "")
    {
        var info = at as IXmlLineInfo;
        return new LayoutError(Display(file), info?.LineNumber ?? 0, info?.LinePosition ?? 0, problem);
    }

    public void Add(string file, XObject? at, string problem) => Add(Where(file, at, problem));

    /// <summary>
    /// May throw: with MaxErrors at 20 the twentieth problem ends the load with all twenty. Below
    /// the limit it returns, so callers must skip or leave the broken element themselves.
    /// </summary>
    public void Add(LayoutError error)
    {
        Errors.Add(error);
        if (Errors.Count >= _options.MaxErrors)
        {
            Fail();
        }
    }

    private void FailIfAny()
    {
        if (Errors.Count > 0)
        {
            Fail();
        }
    }

    /// <summary>
    /// The spare error keeps the exception from being empty when nothing was collected. ToArray
    /// hands over a copy, apart from the live list.
    /// </summary>
    private void Fail() => throw new LayoutException(Errors.Count > 0 ? Errors.ToArray() : [new LayoutError("", 0, 0, "the layout could not be loaded")]);

    // ---- second pass: nodes and components ----------------------------------------------------

    private void BuildContent(UiNode node, XElement element, string file, LayoutScope scope, bool layoutLevel)
    {
        // Reported once per element, at its first text that is not blank; CDATA counts, as XCData
        // derives from XText. The children are still built, so their problems are collected in the
        // same load.
        if (element.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value)))
        {
            Add(file, element.Nodes().OfType<XText>().First(t => !string.IsNullOrWhiteSpace(t.Value)), $"text is not allowed directly inside <{element.Name.LocalName}>");
        }

        foreach (var child in element.Elements())
        {
            // True also covers elements that BuildStructure rejected with an error, so those are
            // not tried as components and reported a second time.
            if (!BuildStructure(node, child, file, scope, layoutLevel))
            {
                BuildComponent(child, file, scope, node);
            }
        }
    }

    /// <summary>Builds a child element that is not a component; false when it is one.</summary>
    private bool BuildStructure(UiNode node, XElement child, string file, LayoutScope scope, bool layoutLevel)
    {
        switch (child.Name.LocalName)
        {
            case "Node":
                BuildNode(child, file, scope, node);
                return true;
            case "Use":
                BuildUse(child, file, scope, node);
                return true;
            case "Include":
                BuildInclude(child, file, scope, node);
                return true;
            case "Template" or "Theme":
                // The scan has already taken the themes and templates directly under a Layout, so
                // there is nothing to build for them. Deeper ones were never registered and would
                // otherwise vanish without a word.
                if (!layoutLevel)
                {
                    Add(file, child, $"<{child.Name.LocalName}> belongs directly under <Layout>");
                }

                return true;
            case "Layout":
                Add(file, child, "<Layout> can only be the root of a file");
                return true;
            default:
                return false;
        }
    }

    private void BuildNode(XElement element, string file, LayoutScope scope, UiNode parent)
    {
        _nodeAttributes.Clear();
        _nodeAttributes.Take(element, file);
        var node = MakeNode(element, file);
        // The node is attached and registered before its content, so parents come before their
        // children both in the tree and in the scopes' lists.
        parent.AddChild(node);
        scope.Register(node);
        BuildContent(node, element, file, scope, layoutLevel: false);
    }

    private void BuildUse(XElement use, string file, LayoutScope scope, UiNode parent)
    {
        var name = Attr(use, "template");
        if (string.IsNullOrWhiteSpace(name))
        {
            Add(file, use, "<Use> needs a template attribute");
            return;
        }

        if (!_sources.Templates.TryGetValue(name, out var template))
        {
            Add(file, use.Attribute("template"), $"unknown template '{name}'{NameDistance.Hint(name, _sources.Templates.Keys)}");
            return;
        }

        if (_templateStack.Contains(name))
        {
            // Drops the outer templates that are not part of the cycle: with X, A and B on the
            // stack and A used again, the message reads A -> B -> A.
            Add(file, use, $"template cycle: {string.Join(" -> ", _templateStack.SkipWhile(t => t != name).Append(name))}");
            return;
        }

        // The returns above all come before this push, so it stays paired with the removal at the
        // end; an exception ends the whole load anyway.
        _templateStack.Add(name);
        // A scope for each use keeps equal names in two instances apart: a lookup from inside an
        // instance meets its own nodes before those of the surrounding layout.
        var instance = new LayoutScope(scope, name);
        if (template.Body.Name.LocalName == "Use")
        {
            // A template that is itself a use of another: build that, then apply this use on top.
            var holder = new UiNode("holder");
            BuildUse(template.Body, template.File, instance, holder);
            // The holder is a temporary parent through which the nested BuildUse hands back its
            // node. It stays empty when that call failed, and the error has been added by then.
            var inner = holder.Children.Count == 1 ? holder.Children[0] : null;
            if (inner != null)
            {
                parent.AddChild(inner);
                ApplyUseSite(inner, use, file, instance);
            }
        }
        else
        {
            _nodeAttributes.Clear();
            // Both sets are gathered before the node is made, the template's first and the use's
            // second. The template attribute is skipped because it selects the template and is no
            // property of the node.
            _nodeAttributes.Take(template.Body, template.File);
            _nodeAttributes.Take(use, file, skip: "template");
            var node = MakeNode(template.Body, template.File);
            parent.AddChild(node);
            instance.Register(node);
            // If the template's node is called button and the use names it ok, the instance knows
            // both names while outer scopes know only ok. The fallback matches the one in
            // MakeNode.
            instance.RegisterAlias(template.Body.Attribute("name")?.Value ?? "node", node);
            // The template's content has to exist before the use's children are handled, as Set
            // looks for its nodes and ConfigureOrAdd for its components. Each part is built with
            // its own file, which decides error places and relative includes.
            BuildContent(node, template.Body, template.File, instance, layoutLevel: false);
            AddUseContent(node, use, file, instance);
        }

        _templateStack.RemoveAt(_templateStack.Count - 1);
    }

    /// <summary>Node attributes and content a use site writes over an instance that was already built.</summary>
    private void ApplyUseSite(UiNode node, XElement use, string file, LayoutScope instance)
    {
        // Has to be read before ApplyTo, which can change the name; Renamed needs the old one to
        // take the node out of the outer scopes, and does nothing when both are equal.
        var oldName = node.Name;
        _nodeAttributes.Clear();
        _nodeAttributes.Take(use, file, skip: "template");
        _nodeAttributes.ApplyTo(node, fresh: false);
        instance.Renamed(node, oldName);

        AddUseContent(node, use, file, instance);
    }

    /// <summary>
    /// Children of a use: a component of a kind the instance's root already has configures that
    /// component; anything else is added to the root.
    /// </summary>
    private void AddUseContent(UiNode node, XElement use, string file, LayoutScope instance)
    {
        foreach (var child in use.Elements())
        {
            // Set has a meaning only among the children of a Use; BuildStructure does not know it,
            // so elsewhere it is looked up as a component.
            if (child.Name.LocalName == "Set")
            {
                SetInInstance(child, file, instance);
            }
            else if (!BuildStructure(node, child, file, instance, layoutLevel: false))
            {
                ConfigureOrAdd(node, child, file, instance);
            }
        }

        if (use.Nodes().OfType<XText>().Any(t => !string.IsNullOrWhiteSpace(t.Value)))
        {
            Add(file, use, "text is not allowed directly inside <Use>");
        }
    }

    /// <summary>A component of a kind the node already has configures that one; any other is added.</summary>
    private void ConfigureOrAdd(UiNode node, XElement element, string file, LayoutScope scope)
    {
        // An unknown element name is not reported here, since BuildComponent looks it up again and
        // adds the problem. The match is on the exact type, so a component of a derived class does
        // not count, and the first of several is configured.
        var type = _catalog.Find(element.Name.LocalName, out _);
        var existing = type == null ? null : node.Components.FirstOrDefault(c => c.GetType() == type);
        if (existing != null)
        {
            ApplyMembers(existing, element, file, scope);
        }
        else
        {
            BuildComponent(element, file, scope, node);
        }
    }

    /// <summary>
    /// &lt;Set node="label" [node attributes]&gt; inside a use: configures a node of the new instance
    /// by its name in the template, with node attributes and component elements.
    /// </summary>
    private void SetInInstance(XElement set, string file, LayoutScope instance)
    {
        var name = Attr(set, "node");
        if (string.IsNullOrWhiteSpace(name))
        {
            Add(file, set, "<Set> needs a node attribute naming a node of the template");
            return;
        }

        // Looks in this instance alone, so Set cannot reach nodes outside the use. Names from
        // templates nested in this one count as well: two nested instances that each hold a node
        // called label give a count of 2 and an error.
        var found = instance.Here(name);
        if (found.Count != 1)
        {
            Add(file, set.Attribute("node"), found.Count == 0
                ? $"template '{instance.Template}' has no node named '{name}'{NameDistance.Hint(name, instance.Names)}"
                : $"'{name}' names {found.Count} nodes in template '{instance.Template}'; <Set> must name one");
            return;
        }

        var oldName = found[0].Name;
        _nodeAttributes.Clear();
        _nodeAttributes.Take(set, file, skip: "node");
        _nodeAttributes.ApplyTo(found[0], fresh: false);
        instance.Renamed(found[0], oldName);
        foreach (var child in set.Elements())
        {
            if (!BuildStructure(found[0], child, file, instance, layoutLevel: false))
            {
                ConfigureOrAdd(found[0], child, file, instance);
            }
        }
    }

    private void BuildInclude(XElement include, string file, LayoutScope scope, UiNode parent)
    {
        // Problems with includes were reported while scanning; a cycle is simply not followed again.
        var path = _sources.ResolveInclude(file, include);
        // An included file with a Theme root has no nodes, and its entries were read by the scan,
        // so there is nothing to build for it.
        if (path == null || _includeStack.Contains(path) || _sources.Parsed(path) is not { Name.LocalName: "Layout" } root)
        {
            return;
        }

        _includeStack.Add(path);
        // The file gets no node of its own: its elements go straight into the parent and its names
        // into the scope around the include. They stand directly under a Layout, so layoutLevel is
        // true even when the include itself is nested.
        BuildContent(parent, root, path, scope, layoutLevel: true);
        _includeStack.RemoveAt(_includeStack.Count - 1);
    }

    /// <summary>A node from the attributes taken into <see cref="_nodeAttributes"/>.</summary>
    private UiNode MakeNode(XElement element, string file)
    {
        // Callers must have cleared and filled _nodeAttributes first. For a template instance the
        // location is that of the template's body, not of the use.
        var node = new UiNode(_nodeAttributes.NodeName ?? "node")
        {
            SourceLocation = $"{Display(file)}:{((IXmlLineInfo)element).LineNumber}",
        };
        _nodeAttributes.ApplyTo(node, fresh: true);
        return node;
    }

    /// <summary>
    /// Creates the component, attaches it to the node and only then sets its members, so setters
    /// run on an attached component. The class is found by name at run time, where the trimmer
    /// cannot follow it.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = ReflectionRoots.Why)]
    private void BuildComponent(XElement element, string file, LayoutScope scope, UiNode node)
    {
        var type = _catalog.Find(element.Name.LocalName, out var problem);
        if (type == null)
        {
            Add(file, element, problem!);
            return;
        }

        UiComponent component;
        try
        {
            component = (UiComponent)Activator.CreateInstance(type)!;
            node.AddComponent(component);
        }
        catch (TargetInvocationException ex)
        {
            Add(file, element, $"{type.Name} could not be created: {ex.InnerException?.Message ?? ex.Message}");
            return;
        }
        catch (Exception ex)
        {
            Add(file, element, $"{type.Name} could not be added: {ex.Message}");
            return;
        }

        ApplyMembers(component, element, file, scope);
    }

    private void ApplyMembers(UiComponent component, XElement element, string file, LayoutScope scope)
    {
        var members = ComponentMembers.Of(component.GetType());
        foreach (var a in element.Attributes())
        {
            // LINQ to XML lists xmlns declarations among the attributes, but they name no member.
            if (!a.IsNamespaceDeclaration)
            {
                ApplyMember(component, members, a.Name.LocalName, a.Value, file, a, scope);
            }
        }

        // Comments and CDATA split text into several pieces, so they are joined first. It is
        // applied after the attributes, so body text is set later than a Text attribute, and
        // trimming removes the indentation around it.
        var text = string.Concat(element.Nodes().OfType<XText>().Select(t => t.Value));
        if (!string.IsNullOrWhiteSpace(text))
        {
            ApplyMember(component, members, "Text", text.Trim(), file, element.Nodes().OfType<XText>().First(), scope);
        }

        foreach (var child in element.Elements())
        {
            Add(file, child, $"<{element.Name.LocalName}> is a component and holds no elements; put <{child.Name.LocalName}> in a <Node>");
        }
    }

    internal void ApplyMember(UiComponent component, ComponentMembers members, string name, string value, string file, XObject? at, LayoutScope scope) =>
        ApplyMember(component, members, name, value, Where(file, at), scope);

    internal void ApplyMember(UiComponent component, ComponentMembers members, string name, string value, LayoutError where, LayoutScope scope)
    {
        // The where passed in has an empty Problem, and each failure below fills it in on a copy.
        var slot = members.Find(name, out var problem);
        if (slot == null)
        {
            Add(where with { Problem = problem! });
            return;
        }

        switch (slot.Kind)
        {
            case MemberKind.Unsupported:
                Add(where with { Problem = $"{members.Type.Name}.{slot.Name} is of type {TypeName(slot.Type)}, which a layout cannot set" });
                return;
            case MemberKind.Reference or MemberKind.Event:
                // Queued with the text as written and with its scope, since the name has to be
                // looked up from where it was used.
                _pending.Add(new PendingReference(component, slot, value, scope, where));
                return;
        }

        var wholeOnly = slot.Type == typeof(string);
        var text = _theme.Expand(value, where, wholeOnly);
        // A null from Expand, which was given the place, leaves the member unset; no error is
        // added here.
        if (text == null)
        {
            return;
        }

        if (!ValueParser.TryParse(text, slot.Type, slot.Name, _options.Textures, out var parsed, out problem))
        {
            Add(where with { Problem = problem! });
            return;
        }

        if (parsed is UiColor color)
        {
            // Follow gets the value as written next to the parsed colour, because the expanded
            // text no longer shows what was asked of the theme.
            parsed = _theme.Follow(value, color);
        }

        Set(component, slot, parsed, where);
    }

    internal void Set(UiComponent component, MemberSlot slot, object? value, LayoutError where)
    {
        try
        {
            // A TargetInvocationException only wraps what the member threw, so its inner message
            // is reported. After a failure the load goes on and collects further problems.
            slot.Set(component, value);
        }
        catch (TargetInvocationException ex)
        {
            Add(where with { Problem = $"setting {component.GetType().Name}.{slot.Name} failed: {ex.InnerException?.Message ?? ex.Message}" });
        }
        catch (ArgumentException ex)
        {
            Add(where with { Problem = $"setting {component.GetType().Name}.{slot.Name} failed: {ex.Message}" });
        }
    }

    // ---- theme ----------------------------------------------------------------------------------

    internal string? Theme(string value, string file, XObject at, bool wholeOnly) => _theme.Expand(value, Where(file, at), wholeOnly);

    // ---- overrides ------------------------------------------------------------------------------

    private void ApplyOverrides()
    {
        if (_options.Overrides == null)
        {
            return;
        }

        foreach (var (key, value) in _options.Overrides)
        {
            var where = new LayoutError("(overrides)", 0, 0, "");
            // For title/Label.Text the slash is at 5 and the dot at 11, giving title, Label and
            // Text. The checks demand at least one character in each part. The last dot is taken,
            // so node and type names may contain dots, while a node name cannot contain a slash.
            var slash = key.IndexOf('/', StringComparison.Ordinal);
            var dot = key.LastIndexOf('.');
            if (slash <= 0 || dot < slash + 2 || dot == key.Length - 1)
            {
                Add(where with { Problem = $"override '{key}' is not of the form node/Component.Member" });
                continue;
            }

            var nodeName = key[..slash];
            var typeName = key[(slash + 1)..dot];
            var member = key[(dot + 1)..];
            var found = _global.Lookup(nodeName);
            // The pattern also matches a null result, so an unknown name and a name shared by
            // several nodes both end here and are told apart in the message.
            if (found is not { Nodes.Count: 1 })
            {
                Add(where with { Problem = found == null ? $"override '{key}': no node named '{nodeName}'{NameDistance.Hint(nodeName, _global.Names)}" : $"override '{key}': '{nodeName}' names {found.Value.Nodes.Count} nodes" });
                continue;
            }

            var type = _catalog.Find(typeName, out var problem);
            var component = type == null ? null : found.Value.Nodes[0].GetComponent(type);
            if (component == null)
            {
                // problem is set when the type is unknown and null when the type exists but the
                // node lacks it, which selects the message.
                Add(where with { Problem = $"override '{key}': {problem ?? $"node '{nodeName}' has no {typeName}"}" });
                continue;
            }

            // Takes the same path as an attribute, so theme names and parsing work alike; a
            // reference in an override is looked up from the global scope.
            ApplyMember(component, ComponentMembers.Of(component.GetType()), member, value, where, _global);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    internal static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

    /// <summary>
    /// Gives readable names for messages: Dictionary`2 over string and int becomes
    /// Dictionary&lt;String, Int32&gt;, with nested generic arguments handled by the recursion.
    /// </summary>
    internal static string TypeName(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
        : t.Name;

    /// <summary>
    /// The invariant culture keeps the decimal point, so a half is 0.5 and never 0,5.
    /// </summary>
    internal static string Number(float f) => f.ToString(CultureInfo.InvariantCulture);
}
