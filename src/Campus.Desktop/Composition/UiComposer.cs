using System.Numerics;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Markup;
using Campus.Ui.Tasks;

namespace Campus.Desktop.Composition;

/// <summary>Puts a UI together: the layout builder over the platform's services, for a window or headless host.</summary>
public sealed class UiComposer(DesktopPlatform platform)
{
    private readonly LayoutPictures _pictures = new(platform.Resources, platform.WebOptions);

    public DesktopPlatform Platform { get; } = platform;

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
