using Campus.App.Controller.Misc;
using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.Controller.SProfile;

/// <summary>
/// Checks the personal-data page: every input on every save, each marked with its own warning, and
/// the settings close once all three pass. The edit (with about me and the social links) then goes
/// to the server in the background; a refusal or no answer opens the settings again with what was
/// typed and a line saying why. One edit is in flight at a time: saves made meanwhile send the
/// newest values once it is answered.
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

    /// <summary>The lines under the three inputs that say, in the student's language, what is wrong.</summary>
    public UiNode? sSettingsErrorName;
    public UiNode? sSettingsErrorNumber;
    public UiNode? sSettingsErrorEmail;

    /// <summary>The line on the personal-data page that says why the last edit was not saved.</summary>
    public UiLabel? sSettingsSaveAnswer;

    /// <summary>The profile's control that turns busy while an edit is in flight.</summary>
    public BusyButtonView? sProfileSaveBusy;

    private StudentEditReqData? _inFlight;
    private StudentEditReqData? _next;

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
            ShowAnswer(null);
            Send(Typed());
        }
    }

    /// <summary>Whether an edit is on its way to the server.</summary>
    public bool IsSaving => _inFlight != null;

    private StudentEditReqData Typed()
    {
        var v = app.view;
        return new StudentEditReqData
        {
            full_name = v.sSettingsInputName.Text.Trim(),
            phone = v.sSettingsInputNumber.Text.Trim(),
            email = v.sSettingsInputEmail.Text,
            about_me = v.sSettingsInputAboutMe.Text,
            linkedin = v.sSettingsInputLinkedIn.Text.Trim(),
            facebook = v.sSettingsInputFacebook.Text.Trim(),
            twitter = v.sSettingsInputTwitter.Text.Trim(),
            instagram = v.sSettingsInputInstagram.Text.Trim(),
        };
    }

    private void Send(StudentEditReqData edit)
    {
        if (_inFlight != null)
        {
            _next = edit;
            return;
        }

        _inFlight = edit;
        sProfileSaveBusy?.AddBusy();
        app.controller.apiHandlerController.APIPatchStudent(edit, Answered);
    }

    private void Answered(StudentEditReqData edit, string[] result)
    {
        _inFlight = null;
        sProfileSaveBusy?.RemoveBusy();
        var saved = result.Length > 0 && result[0] == "True";
        if (saved)
        {
            var v = app.view;
            var fill = app.controller.setSProfileDataController;
            fill.Saved(v.sSettingsInputName, edit.full_name);
            fill.Saved(v.sSettingsInputNumber, edit.phone);
            fill.Saved(v.sSettingsInputEmail, edit.email);
            fill.Saved(v.sSettingsInputAboutMe, edit.about_me);
            fill.Saved(v.sSettingsInputLinkedIn, edit.linkedin);
            fill.Saved(v.sSettingsInputFacebook, edit.facebook);
            fill.Saved(v.sSettingsInputTwitter, edit.twitter);
            fill.Saved(v.sSettingsInputInstagram, edit.instagram);
            fill.SetSProfileData();
        }

        // A newer save supersedes what this answer says about the older values.
        if (_next is { } next)
        {
            _next = null;
            Send(next);
            return;
        }

        if (!saved)
        {
            var nav = app.controller.sProfileNavigationController;
            nav.SProfileOpenSettings();
            nav.SSettingsOpenPersonal();
            ShowAnswer(result.Length > 1 ? result[1] : ProfileSaveAnswer.Failed);
        }
    }

    private void ShowAnswer(string? key)
    {
        if (sSettingsSaveAnswer == null)
        {
            return;
        }

        if (key == null)
        {
            sSettingsSaveAnswer.Node.SetActive(false);
            return;
        }

        if (sSettingsSaveAnswer.Node.GetComponent<LocalizationTextController>() is { } text)
        {
            text.key = key;
            text.common_value = ProfileSaveAnswer.English.GetValueOrDefault(key, "");
            sSettingsSaveAnswer.Node.SetActive(true);
            text.ChangeLocalizationValue();
        }
        else
        {
            sSettingsSaveAnswer.Text = ProfileSaveAnswer.English.GetValueOrDefault(key, "");
            sSettingsSaveAnswer.Node.SetActive(true);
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
