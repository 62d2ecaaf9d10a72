/*
 * Loads the XML of a layout and collects its declarations before any node is built. Scan takes the
 * themes and templates of a file, then ScanIncludes walks its elements and calls Read and Scan for
 * each file it meets, so the two recurse along the includes. Templates and the shared ThemeTable
 * hold the result, and LayoutBuild later fetches the same roots through Parsed without reading
 * again. Problems go to LayoutBuild.Add, which throws once the limit is reached.
 */
using System.Xml;
using System.Xml.Linq;
using Campus.Ui.Geometry;

namespace Campus.Ui.Markup;

/// <summary>
/// The files of one load: reads and parses each once (with line numbers), follows includes and
/// reports missing files and cycles, and gathers the themes and templates they declare.
/// </summary>
internal sealed class LayoutSources
{
    private readonly LayoutOptions _options;
    private readonly LayoutBuild _build;
    private readonly ThemeTable _theme;
    /// <summary>
    /// Keyed by full path. A null root is stored for a file that is missing or malformed, so its
    /// problem is reported once however often it is included.
    /// </summary>
    private readonly Dictionary<string, XElement?> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Files whose declarations were gathered. Without it a file included twice would have its own
    /// templates and theme entries reported as declared twice.
    /// </summary>
    private readonly HashSet<string> _scanned = new(StringComparer.Ordinal);
    /// <summary>
    /// Files being scanned right now, from the main file inwards. Unlike _scanned it shrinks again,
    /// which tells a cycle from a harmless second include.
    /// </summary>
    private readonly List<string> _includeStack = [];

    public LayoutSources(LayoutOptions options, LayoutBuild build, ThemeTable theme)
    {
        _options = options;
        _build = build;
        _theme = theme;
    }

    /// <summary>
    /// The declaring file is kept with the body, because error places and relative includes inside
    /// the body belong to that file and not to the one using it.
    /// </summary>
    public Dictionary<string, (XElement Body, string File)> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>The parsed root of a file read before; null when it could not be read.</summary>
    public XElement? Parsed(string fullPath) => _files.TryGetValue(fullPath, out var root) ? root : null;

    /// <summary>
    /// from is the element that asked for the file, where a missing file is reported; it is null
    /// for the main file, which no element names.
    /// </summary>
    public XElement? Read(string fullPath, (string File, XObject At)? from)
    {
        if (_files.TryGetValue(fullPath, out var cached))
        {
            return cached;
        }

        XElement? root = null;
        // A ReadFile function replaces the disk entirely, and a null from it means the same as a
        // file that does not exist.
        var text = _options.ReadFile != null ? _options.ReadFile(fullPath) : File.Exists(fullPath) ? File.ReadAllText(fullPath) : null;
        if (text == null)
        {
            var problem = from == null
                ? $"layout file '{_build.Display(fullPath)}' not found"
                : $"included file '{_build.Display(fullPath)}' not found";
            if (from is { } f)
            {
                _build.Add(f.File, f.At, problem);
            }
            else
            {
                _build.Add(new LayoutError(_build.Display(fullPath), 0, 0, problem));
            }
        }
        else
        {
            try
            {
                // Without SetLineInfo, error places and the SourceLocation of nodes would have no
                // line numbers.
                root = XDocument.Parse(text, LoadOptions.SetLineInfo).Root;
            }
            catch (XmlException ex)
            {
                _build.Add(new LayoutError(_build.Display(fullPath), ex.LineNumber, ex.LinePosition, $"malformed XML: {StripPosition(ex.Message)}"));
            }
        }

        _files[fullPath] = root;
        return root;
    }

    private static string StripPosition(string message)
    {
        var i = message.IndexOf(" Line ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    public string? ResolveInclude(string file, XElement include)
    {
        var name = LayoutBuild.Attr(include, "file");
        if (string.IsNullOrWhiteSpace(name))
        {
            _build.Add(file, include, "<Include> needs a file attribute");
            return null;
        }

        foreach (var a in include.Attributes())
        {
            if (!a.IsNamespaceDeclaration && a.Name.LocalName != "file")
            {
                // Reported without giving up, so the included file is still read and its problems
                // show up in the same load.
                _build.Add(file, a, $"<Include> takes only a file attribute, not '{a.Name.LocalName}'");
            }
        }

        // Relative to the including file, not to the base directory: b.xml written in
        // /ui/parts/a.xml means /ui/parts/b.xml. GetFullPath also removes .. parts, so different
        // spellings of a path meet in the cache and the cycle check.
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, name));
    }

    public void Scan(string file, XElement root)
    {
        if (!_scanned.Add(file))
        {
            return;
        }

        _includeStack.Add(file);
        if (root.Name.LocalName == "Theme")
        {
            ReadTheme(file, root);
        }
        else if (root.Name.LocalName != "Layout")
        {
            _build.Add(file, root, $"an included file must have <Layout> or <Theme> at its root, not <{root.Name.LocalName}>");
        }
        else
        {
            // A file's own declarations are taken before its includes are followed. When an
            // included file declares the same name, the error therefore falls on the included one,
            // even if the include stands higher up.
            foreach (var child in root.Elements())
            {
                switch (child.Name.LocalName)
                {
                    case "Theme":
                        ScanThemeElement(file, child);
                        break;
                    case "Template":
                        RegisterTemplate(file, child);
                        break;
                }
            }

            ScanIncludes(file, root);
        }

        _includeStack.RemoveAt(_includeStack.Count - 1);
    }

    private void ScanIncludes(string file, XElement element)
    {
        foreach (var child in element.Elements())
        {
            // An include inside a template is followed even if nothing uses that template, so a
            // missing file is found in any case.
            if (child.Name.LocalName == "Include")
            {
                var path = ResolveInclude(file, child);
                if (path == null)
                {
                    continue;
                }

                // Has to come before Scan, which would return silently for a file it has already
                // seen. If main.xml includes a.xml and that includes main.xml, the message reads
                // main.xml -> a.xml -> main.xml.
                if (_includeStack.Contains(path))
                {
                    var cycle = _includeStack.SkipWhile(p => p != path).Append(path).Select(_build.Display);
                    _build.Add(file, child, $"include cycle: {string.Join(" -> ", cycle)}");
                    continue;
                }

                var included = Read(path, (file, child));
                if (included != null)
                {
                    Scan(path, included);
                }
            }
            else if (child.Name.LocalName is "Node" or "Use" or "Template" or "Layout")
            {
                ScanIncludes(file, child);
            }
        }
    }

    private void ScanThemeElement(string file, XElement theme)
    {
        var other = LayoutBuild.Attr(theme, "file");
        if (other == null)
        {
            ReadTheme(file, theme);
            return;
        }

        var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, other));
        if (_includeStack.Contains(path))
        {
            _build.Add(file, theme, $"include cycle: {string.Join(" -> ", _includeStack.SkipWhile(p => p != path).Append(path).Select(_build.Display))}");
            return;
        }

        var root = Read(path, (file, theme));
        if (root == null)
        {
            return;
        }

        // Stricter than an include, which also accepts a Layout root. The error is placed in the
        // file that was read, not at the element naming it.
        if (root.Name.LocalName != "Theme")
        {
            _build.Add(path, root, $"a theme file must have <Theme> at its root, not <{root.Name.LocalName}>");
            return;
        }

        // Going through Scan rather than ReadTheme makes a theme file count once, however many
        // files name it.
        Scan(path, root);
    }

    private void ReadTheme(string file, XElement theme)
    {
        foreach (var entry in theme.Elements())
        {
            var kind = entry.Name.LocalName;
            var name = LayoutBuild.Attr(entry, "name");
            var value = LayoutBuild.Attr(entry, "value");
            // An empty value passes this test and is left to the check for its kind; only an
            // absent one is refused here.
            if (string.IsNullOrWhiteSpace(name) || value == null)
            {
                _build.Add(file, entry, $"a theme entry needs name and value attributes: <{kind} name=\"...\" value=\"...\"/>");
                continue;
            }

            switch (kind)
            {
                case "Color":
                    // Parsed only as a check, so a bad colour is reported where it is declared;
                    // the table keeps the text. Each continue moves on to the next entry, so a
                    // rejected one is not stored.
                    if (!UiColor.TryParse(value.Trim(), out _))
                    {
                        _build.Add(file, entry.Attribute("value"), $"'{value}' is not a colour (#RRGGBB or #RRGGBBAA) for theme colour '{name}'");
                        continue;
                    }

                    if (LayoutBuild.Attr(entry, "dark") is { } dark && !UiColor.TryParse(dark.Trim(), out _))
                    {
                        _build.Add(file, entry.Attribute("dark"), $"'{dark}' is not a colour (#RRGGBB or #RRGGBBAA) for theme colour '{name}' in the dark scheme");
                        continue;
                    }

                    break;
                case "Size" or "Spacing":
                    if (!ValueParser.TryFloat(value, out _))
                    {
                        _build.Add(file, entry.Attribute("value"), $"'{value}' is not a number for theme {kind.ToLowerInvariant()} '{name}'");
                        continue;
                    }

                    break;
                case "Value":
                    break;
                default:
                    _build.Add(file, entry, $"unknown theme entry <{kind}> (Color, Size, Spacing or Value)");
                    continue;
            }

            // The kinds share one set of names, so a Size cannot take the name of a Color. The
            // first declaration stays.
            if (_theme.Entries.TryGetValue(name, out var existing))
            {
                _build.Add(file, entry, $"theme entry '{name}' is declared twice (first at {existing.Where})");
                continue;
            }

            _theme.Entries[name] = new ThemeEntry(name, kind, value.Trim(), _build.Where(file, entry)) { Dark = LayoutBuild.Attr(entry, "dark")?.Trim() };
        }
    }

    private void RegisterTemplate(string file, XElement template)
    {
        var name = LayoutBuild.Attr(template, "name");
        if (string.IsNullOrWhiteSpace(name))
        {
            _build.Add(file, template, "<Template> needs a name attribute");
            return;
        }

        // One body is needed because an instance has one root node. Two nodes are refused, and so
        // is a node beside any other element, such as an include or a component.
        var bodies = template.Elements().Where(e => e.Name.LocalName is "Node" or "Use").ToList();
        var others = template.Elements().Except(bodies).ToList();
        if (bodies.Count != 1 || others.Count > 0)
        {
            _build.Add(file, template, $"template '{name}' must hold exactly one <Node> (or <Use>), which is what each <Use> copies");
            return;
        }

        if (Templates.TryGetValue(name, out var existing))
        {
            // Only the body was stored, so its parent, the Template element, gives the place of
            // the first declaration.
            _build.Add(file, template, $"template '{name}' is declared twice (first at {_build.Where(existing.File, existing.Body.Parent)})");
            return;
        }

        // The element itself is stored, not a copy, and each use builds from it, so code that
        // handles a body must not change it.
        Templates[name] = (bodies[0], file);
    }
}
