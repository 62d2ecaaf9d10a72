using System.Numerics;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Markup;
using Campus.Ui.Tasks;

namespace Campus.Desktop.Composition;

/// <summary>Puts a UI together: the layout builder over the platform's services, for a window or headless host.</summary>
public sealed class UiComposer
{
    private readonly LayoutPictures _pictures;

    public UiComposer(DesktopPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Platform = platform;
        _pictures = new LayoutPictures(platform.Resources, platform.WebOptions);

        // The first load, on the thread that builds the UI while the window opens, finds this done.
        _ = Task.Run(() => LayoutLoader.Prepare(LayoutOptions));
    }

    public DesktopPlatform Platform { get; }

    public LayoutOptions LayoutOptions => new()
    {
        BaseDirectory = Platform.Layout.Folder,
        Assemblies = [typeof(UiNode).Assembly, typeof(MainApplication).Assembly],
        Textures = _pictures.Find,
    };

    /// <summary>Builds the tree from the layout files afresh on every (re)load.</summary>
    public Func<UiTree, UiNode> Builder => new LayoutLoader().Builder(LayoutOptions, Platform.Layout.MainFile);

    public UiTree Tree(IClipboard clipboard, IUiClock? clock = null, UiErrorLog? errors = null) =>
        new(Platform.Services(clipboard, clock, errors), Builder, new Vector2(1080, 1920));
}
