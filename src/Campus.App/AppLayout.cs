using Campus.Ui.Core;
using Campus.Ui.Markup;
using Campus.Ui.Rendering;

namespace Campus.App;

/// <summary>Where the app's layout lives and how a UI tree is built from it, for the window and headless hosts alike.</summary>
public static class AppLayout
{
    public const string MainFile = "main.xml";

    /// <summary>The layout folder copied beside the app's assembly.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Layout");

    public static LayoutOptions Options(Func<string, UiTexture?>? textures = null, string? folder = null) => new()
    {
        BaseDirectory = folder ?? Folder,
        Assemblies = [typeof(AppLayout).Assembly],
        Textures = textures,
    };

    /// <summary>A builder that reads the layout afresh on every load, so a reload starts from scratch.</summary>
    public static Func<UiTree, UiNode> Builder(Func<string, UiTexture?>? textures = null, string? folder = null) =>
        new LayoutLoader().Builder(Options(textures, folder), MainFile);
}
