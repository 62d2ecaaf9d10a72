/*
 * Validates the name, phone number and email of the settings page when the student saves.
 * TrySaveProfile tests the three inputs in turn, and each result goes to SetWarning or
 * RemoveWarning, which change the input's icon and placeholder together. No test ends the method
 * early, so one save marks all the faulty inputs, and only then do the three flags decide whether
 * the settings close.
 */
using Campus.App.Controller.Misc;
using Campus.App.Model;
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
    /// <summary>
    /// The warning and normal values form pairs: whatever SetWarning changes, RemoveWarning has to
    /// put back, so a new warning property needs a normal counterpart.
    /// </summary>
    public const float WarningFontSize = 36;
    public const float NormalFontSize = 42;
    public static readonly UiColor WarningColor = new(255, 199, 0, 255);
    public static readonly UiColor NormalColor = new(36, 36, 36, 255);

    /// <summary>
    /// All three flags are rewritten on each save before they are read, so no result carries over
    /// from an earlier one.
    /// </summary>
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
            SetWarning(EmptyNameMessage, view.sSettingsInputName, view.sSettingsIconClearName);
        }
        else
        {
            _sProfileNameValid = true;
            RemoveWarning(view.sSettingsInputName, view.sSettingsIconClearName);
        }

        if (valid.IsValidNumber(view.sSettingsInputNumber.Text))
        {
            _sProfilePhoneValid = true;
            RemoveWarning(view.sSettingsInputNumber, view.sSettingsIconClearNumber);
        }
        else
        {
            // The faulty number makes way for the warning, which shows only in an empty input.
            _sProfilePhoneValid = false;
            view.sSettingsInputNumber.Text = "";
            SetWarning(BadPhoneMessage, view.sSettingsInputNumber, view.sSettingsIconClearNumber);
        }

        if (valid.IsValidEmail(view.sSettingsInputEmail.Text))
        {
            _sProfileEmailValid = true;
            RemoveWarning(view.sSettingsInputEmail, view.sSettingsIconClearEmail);
        }
        else
        {
            _sProfileEmailValid = false;
            SetWarning(BadEmailMessage, view.sSettingsInputEmail, view.sSettingsIconClearEmail);
        }

        if (_sProfileNameValid && _sProfilePhoneValid && _sProfileEmailValid)
        {
            app.controller.sProfileNavigationController.SProfileCloseSettings();
        }
    }

    /// <summary>
    /// Writes the values to the input's own placeholder properties and, if the input has a
    /// placeholder label, to that label as well, so the two agree. An input without a label gets
    /// only the properties.
    /// </summary>
    private static void SetPlaceholder(UiTextInput inputField, string text, float size, UiColor color)
    {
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

    /// <summary>
    /// Reuses the input's clear icon as the warning sign, so the picture stays changed until
    /// RemoveWarning restores it on a later save.
    /// </summary>
    private void SetWarning(string message, UiTextInput inputField, UiImage warningIcon)
    {
        warningIcon.SetPicture(app.model.sProfileIconWarning);
        SetPlaceholder(inputField, message, WarningFontSize, WarningColor);
    }

    /// <summary>
    /// Also runs for inputs that had no warning. It sets fixed values rather than restoring saved
    /// ones, so repeating it changes nothing, and an input that passes ends up with the shared
    /// normal placeholder.
    /// </summary>
    private void RemoveWarning(UiTextInput inputField, UiImage warningIcon)
    {
        warningIcon.SetPicture(app.model.sProfileIconClearInput);
        SetPlaceholder(inputField, NormalPlaceholder, NormalFontSize, NormalColor);
    }
}
