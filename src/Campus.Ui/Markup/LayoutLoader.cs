using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>
/// Reads layout files (XML, includes, themes, templates, references) into a node tree; placing the
/// nodes is <c>Layout/</c>'s job, which reads no file. This is the public entry, and each load is run
/// by one <see cref="LayoutBuild"/>, which holds that load's files, scopes and errors. Every load
/// reads the files again and makes fresh nodes and components, so it serves as the builder of a
/// <see cref="UiTree"/> and a reload starts from scratch:
/// <c>new UiTree(services, _ => loader.Load(options, "main.xml"))</c>. A broken layout throws
/// <see cref="LayoutException"/> before any component has started.
/// </summary>
public sealed class LayoutLoader
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Callers hold a loader and hand out its builder; the loader is the seam a cached or watched loader would replace.")]
    public UiNode Load(LayoutOptions options, string mainFile)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(mainFile);
        var catalog = new ComponentCatalog(options.Assemblies);
        return new LayoutBuild(options, catalog).Run(mainFile);
    }

    /// <summary>
    /// Does a load's once-per-process work ahead, on the calling thread: the scan of the assemblies for
    /// component classes and the first use of the XML reader. A load started meanwhile on another
    /// thread simply does what is not done yet.
    /// </summary>
    public static void Prepare(LayoutOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _ = new ComponentCatalog(options.Assemblies);
        _ = System.Xml.Linq.XDocument.Parse("<Layout><Node name=\"a\" /></Layout>", System.Xml.Linq.LoadOptions.SetLineInfo);
    }

    /// <summary>A builder for <see cref="UiTree"/> that loads the layout afresh on every (re)load.</summary>
    public Func<UiTree, UiNode> Builder(LayoutOptions options, string mainFile) => _ => Load(options, mainFile);
}
