/*
 * Ties up to three toggles to the theme kept in the appearance store. The toggles are set from the
 * stored choice once, at start, and from then on a toggle that turns on saves its own theme.
 */
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Desktop;

namespace Campus.App.View.Misc;

/// <summary>The three toggles that choose the theme: as the desktop, light or dark. The choice is kept at once.</summary>
public sealed class ThemeChoiceView : UiComponent
{
    public UiToggle? system;
    public UiToggle? light;
    public UiToggle? dark;

    protected override void Start()
    {
        if (Tree?.Services.TryGet<IAppearanceStore>() is not { } store)
        {
            return;
        }

        // Runs before the listeners are added, so showing the stored choice cannot save it again.
        Show(store.Current.Theme);
        Listen(system, UiThemeChoice.System, store);
        Listen(light, UiThemeChoice.Light, store);
        Listen(dark, UiThemeChoice.Dark, store);
    }

    private void Show(UiThemeChoice choice)
    {
        system?.SetIsOn(choice == UiThemeChoice.System, false);
        light?.SetIsOn(choice == UiThemeChoice.Light, false);
        dark?.SetIsOn(choice == UiThemeChoice.Dark, false);
    }

    private static void Listen(UiToggle? toggle, UiThemeChoice choice, IAppearanceStore store) =>
        toggle?.ValueChanged.AddListener(on =>
        {
            // Going from light to dark saves once, through the dark toggle.
            if (on && store.Current.Theme != choice)
            {
                store.Save(store.Current with { Theme = choice });
            }
        });
}
