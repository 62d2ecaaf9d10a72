/*
 * Feeds the layout loader from dictionaries in place of the disk. Tests fill it through With, Of
 * or the dictionaries themselves, and Options wires those to the loader as callbacks. Load then
 * returns the bare node tree, while Start builds a TestTree around it.
 */
using Campus.Ui.Core;
using Campus.Ui.Markup;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Markup;

/// <summary>Layout files kept in memory under /layouts, and loading them.</summary>
public sealed class MemoryLayout
{
    public const string Folder = "/layouts";

    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, UiTexture> Pictures { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string>? Overrides { get; set; }

    /// <summary>
    /// Counts lookups of missing files too and is not reset between loads.
    /// </summary>
    public int Reads { get; private set; }

    public MemoryLayout With(string file, string xml)
    {
        Files[file] = xml;
        return this;
    }

    /// <summary>
    /// Each get builds new options. Overrides is taken at that moment, so set it first; files and
    /// pictures are looked up only when the loader asks.
    /// </summary>
    public LayoutOptions Options => new()
    {
        BaseDirectory = Folder,
        Assemblies = [typeof(MemoryLayout).Assembly],
        ReadFile = path =>
        {
            Reads++;
            // Turns "/layouts/theme.xml" into the key "theme.xml", with forward slashes on Windows
            // as well.
            var rel = Path.GetRelativePath(Folder, path).Replace('\\', '/');
            return Files.TryGetValue(rel, out var text) ? text : null;
        },
        Textures = p => Pictures.TryGetValue(p, out var t) ? t : null,
        Overrides = Overrides,
    };

    public UiNode Load(string main = "main.xml") => new LayoutLoader().Load(Options, main);

    /// <summary>Loads into a live tree (started, laid out) and returns it.</summary>
    public TestTree Start(string main = "main.xml")
    {
        var loader = new LayoutLoader();
        var options = Options;
        var tree = new TestTree(_ => loader.Load(options, main));
        tree.Tree.LayoutNow();
        return tree;
    }

    public static MemoryLayout Of(string body) => new MemoryLayout().With("main.xml", $"<Layout>\n{body}\n</Layout>");

    public static LayoutException Fails(MemoryLayout layout, string main = "main.xml") => Assert.Throws<LayoutException>(() => layout.Load(main));
}
