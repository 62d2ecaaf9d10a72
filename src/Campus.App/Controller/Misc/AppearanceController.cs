using Campus.Ui.Core;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Rendering;

namespace Campus.App.Controller.Misc;

/// <summary>
/// Shows the look the student chose: the theme (their own, or the desktop's, which is read once per
/// frame from the colour-scheme source so a desktop switch shows at once) and the zoom, which is kept
/// whenever it changes. Switching touches no state of the app: only what the colours read.
/// </summary>
public sealed class AppearanceController : UiComponent
{
    private IAppearanceStore? _store;
    private IColorSchemeSource? _desktop;
    private UiTree? _tree;

    /// <summary>The scheme a choice shows with the desktop's preference: the desktop's dark only when it asks for dark.</summary>
    public static UiColorScheme SchemeOf(UiThemeChoice choice, DesktopColorScheme desktop) => choice switch
    {
        UiThemeChoice.Dark => UiColorScheme.Dark,
        UiThemeChoice.Light => UiColorScheme.Light,
        _ => desktop == DesktopColorScheme.Dark ? UiColorScheme.Dark : UiColorScheme.Light,
    };

    protected override void Start()
    {
        _tree = Tree;
        if (_tree == null)
        {
            return;
        }

        _store = _tree.Services.TryGet<IAppearanceStore>();
        _desktop = _tree.Services.TryGet<IColorSchemeSource>();
        _desktop?.Start();
        if (_store != null)
        {
            _tree.Zoom = _store.Current.ZoomPercent / 100f;
            _tree.ZoomChanged += KeepZoom;
        }

        Apply();
    }

    protected override void Update(float deltaTime) => Apply();

    protected override void OnDestroy()
    {
        if (_tree != null)
        {
            _tree.ZoomChanged -= KeepZoom;
        }
    }

    private void Apply()
    {
        if (_tree != null)
        {
            _tree.ColorScheme = SchemeOf(_store?.Current.Theme ?? UiThemeChoice.System, _desktop?.Current ?? DesktopColorScheme.NoPreference);
        }
    }

    private void KeepZoom(UiTree tree)
    {
        var percent = (int)MathF.Round(tree.Zoom * 100);
        if (_store != null && _store.Current.ZoomPercent != percent)
        {
            _store.Save(_store.Current with { ZoomPercent = percent });
        }
    }
}
