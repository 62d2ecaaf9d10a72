using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.Controller.SProfile;

/// <summary>Counts what is left of the about-me text's limit, and leaves the page on save.</summary>
public sealed class SEditAboutController : MainElement
{
    public void TrySaveAbout() => app.controller.sProfileNavigationController.SSettingsCloseAbout();

    protected override void Start() =>
        app.view.sSettingsInputAboutMe.ValueChanged.AddListener(_ => OnInputAboutMeChanged());

    // Counted in UTF-16 code units, as the input's limit is; a limit of 0 (none) goes negative.
    private void OnInputAboutMeChanged()
    {
        UiTextInput input = app.view.sSettingsInputAboutMe;
        app.view.sSettingsAboutMeCounter.Text = (input.CharacterLimit - input.Text.Length).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
