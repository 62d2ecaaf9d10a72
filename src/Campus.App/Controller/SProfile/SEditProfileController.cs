using Campus.App.Controller.Misc;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// Checks the personal-data page: every input on every save, each marked with its own warning, and
/// the settings close once all three pass. Nothing is sent anywhere: the values stay in the inputs.
/// </summary>
public sealed class SEditProfileController : MainElement
{
    public const string EmptyNameMessage = "Field cannot be empty";
    public const string BadPhoneMessage = "Phone number is incorrect";
    public const string BadEmailMessage = "Email is incorrect";
    public const string NormalPlaceholder = "Enter text...";
    public const float WarningFontSize = 36;
    public const float NormalFontSize = 42;
    public static readonly UiColor WarningColor = new(255, 199, 0, 255);
    public static readonly UiColor NormalColor = new(36, 36, 36, 255);

    /// <summary>The lines under the three inputs that say, in the student's language, what is wrong.</summary>
    public UiNode? sSettingsErrorName;
    public UiNode? sSettingsErrorNumber;
    public UiNode? sSettingsErrorEmail;

    private bool _sProfilePhoneValid;
    private bool _sProfileEmailValid;
    private bool _sProfileNameValid;

    public void TrySaveProfile()
    {
        var view = app.view;
        var valid = app.controller.inputValidController;

        if (InputValidController.IsEmpty(view.sSettingsInputName.Text))
        {
            _sProfileNameValid = false;
            SetWarning(EmptyNameMessage, view.sSettingsInputName, view.sSettingsIconClearName, sSettingsErrorName);
        }
        else
        {
            _sProfileNameValid = true;
            RemoveWarning(view.sSettingsInputName, view.sSettingsIconClearName, sSettingsErrorName);
        }

        if (valid.IsValidNumber(view.sSettingsInputNumber.Text))
        {
            _sProfilePhoneValid = true;
            RemoveWarning(view.sSettingsInputNumber, view.sSettingsIconClearNumber, sSettingsErrorNumber);
        }
        else
        {
            // The faulty number makes way for the warning, which shows only in an empty input.
            _sProfilePhoneValid = false;
            view.sSettingsInputNumber.Text = "";
            SetWarning(BadPhoneMessage, view.sSettingsInputNumber, view.sSettingsIconClearNumber, sSettingsErrorNumber);
        }

        if (valid.IsValidEmail(view.sSettingsInputEmail.Text))
        {
            _sProfileEmailValid = true;
            RemoveWarning(view.sSettingsInputEmail, view.sSettingsIconClearEmail, sSettingsErrorEmail);
        }
        else
        {
            _sProfileEmailValid = false;
            SetWarning(BadEmailMessage, view.sSettingsInputEmail, view.sSettingsIconClearEmail, sSettingsErrorEmail);
        }

        if (_sProfileNameValid && _sProfilePhoneValid && _sProfileEmailValid)
        {
            app.controller.sProfileNavigationController.SProfileCloseSettings();
        }
    }

    private static void SetPlaceholder(UiTextInput inputField, string text, float size, UiColor color)
    {
        // The normal placeholder colour is the theme's placeholder, so it stays readable in the dark scheme.
        if (color == NormalColor && inputField.Tree is { } tree)
        {
            color = tree.Palette.Follow(color, "placeholder");
        }

        inputField.PlaceholderText = text;
        inputField.PlaceholderFontSize = size;
        inputField.PlaceholderColor = color;
        if (inputField.Placeholder is { } label)
        {
            label.Text = text;
            label.FontSize = size;
            label.Color = color;
        }
    }

    // The placeholder shows only in an empty input, so a faulty value that stays (an e-mail) would
    // say nothing: the line under the input says it, and the input's border takes the error colour.
    private void SetWarning(string message, UiTextInput inputField, UiImage warningIcon, UiNode? line)
    {
        warningIcon.SetPicture(app.model.sProfileIconWarning);
        SetPlaceholder(inputField, message, WarningFontSize, WarningColor);
        line?.SetActive(true);
    }

    private void RemoveWarning(UiTextInput inputField, UiImage warningIcon, UiNode? line)
    {
        warningIcon.SetPicture(app.model.sProfileIconClearInput);
        SetPlaceholder(inputField, NormalPlaceholder, NormalFontSize, NormalColor);
        line?.SetActive(false);
    }
}
