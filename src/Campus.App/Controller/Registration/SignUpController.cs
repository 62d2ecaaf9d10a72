using Campus.App.Controller.Misc;
using Campus.App.Data.Registration;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.Registration;

/// <summary>Checks the sign-up form field by field, builds the request, and reads the server's answer.</summary>
public sealed class SignUpController : MainElement
{
    public const string UsersType = "client";
    /// <summary>
    /// Sent when all three date inputs are blank; it has the same year-month-day order that
    /// CheckBirthday builds.
    /// </summary>
    public const string BirthdayNotGiven = "1990-01-01";

    private static readonly string[] NoData = [];

    /// <summary>The line above the privacy error (which also shows the server's refusal) that says what a refusal means.</summary>
    public UiLabel? rSignUpErrorAnswer;

    private bool _rSignUpEmailValid;
    private bool _rSignUpPhoneValid;
    private bool _rSignUpPassValid;
    private bool _rSignUpConfirmPassValid;
    private bool _rSignUpFirstValid;
    private bool _rSignUpLastValid;
    private bool _rSignUpGenderValid;
    private bool _rSignUpDateValid;
    private bool _rSignUpPrivacyValid;
    private bool _rSignUpSuccess;
    private string _genderNullValue = "";
    /// <summary>
    /// Written only when CheckBirthday passes. A failed check leaves the earlier value here, but no
    /// request is built in that case.
    /// </summary>
    private string _birthday = "";

    // Each check with its error label and message label, for taking a message away once its field is right.
    private (Func<bool> Passes, UiLabel Error, UiLabel Message)[]? _fieldChecks;

    /// <summary>
    /// Keeps the gender label's starting text as the mark of "nothing chosen": the gender check
    /// fails for as long as the label still shows exactly this text.
    /// </summary>
    protected override void Start() => _genderNullValue = app.view.rSignUpGender.Text;

    /// <summary>
    /// A message under a field goes as soon as the field is right, without waiting for the next tap;
    /// a new fault still waits for the tap. A label that shows something else (the server's refusal
    /// in the privacy label) stays.
    /// </summary>
    protected override void Update(float deltaTime)
    {
        var view = app.view;
        if (view.rSignUp is not { ActiveInHierarchy: true })
        {
            return;
        }

        _fieldChecks ??= FieldChecks();
        foreach (var (passes, error, message) in _fieldChecks)
        {
            if (error.Node.ActiveSelf && string.Equals(error.Text, message.Text, StringComparison.Ordinal) && passes())
            {
                error.Node.SetActive(false);
            }
        }
    }

    /// <summary>
    /// <paramref name="data"/> is empty for a tap, and ["True"|"False", text] for the server's
    /// answer. All nine checks run every time, each showing or hiding its own error.
    /// </summary>
    public void TrySignUp(string[]? data)
    {
        var view = app.view;
        var messages = view.HiddenLocalizationView;
        var valid = app.controller.inputValidController;
        ServerAnswerSentence.Show(rSignUpErrorAnswer, null);

        _rSignUpEmailValid = Check(valid.IsValidEmail(view.rSignUpEmail.Text), view.rSignUpErrorEmail, messages.sign_validation_email_is_incorrect);
        _rSignUpPhoneValid = Check(valid.IsValidNumber(view.rSignUpPhone.Text), view.rSignUpErrorNumber, messages.sign_validation_phone_is_incorrect);
        _rSignUpPassValid = Check(!InputValidController.IsEmpty(view.rSignUpPassword.Text), view.rSignUpErrorPassword, messages.sign_validation_field_cannot_be_empty);
        _rSignUpConfirmPassValid = Check(
            string.Equals(view.rSignUpPassword.Text, view.rSignUpConfirmPassword.Text, StringComparison.Ordinal),
            view.rSignUpErrorConfirmPassword,
            messages.sign_validation_passwords_not_match);
        _rSignUpFirstValid = Check(!InputValidController.IsEmpty(view.rSignUpFirstName.Text), view.rSignUpErrorFirstName, messages.sign_validation_field_cannot_be_empty);
        _rSignUpLastValid = Check(!InputValidController.IsEmpty(view.rSignUpLastName.Text), view.rSignUpErrorLastName, messages.sign_validation_field_cannot_be_empty);
        _rSignUpGenderValid = Check(
            !string.Equals(view.rSignUpGender.Text, _genderNullValue, StringComparison.Ordinal),
            view.rSignUpErrorGender,
            messages.sign_validation_please_select_gender);
        _rSignUpDateValid = Check(CheckBirthday(), view.rSignUpErrorBirth, messages.sign_validation_date_is_incorrect);
        _rSignUpPrivacyValid = Check(view.rSignUpPrivacy.IsOn, view.rSignUpErrorPrivacy, messages.sign_validation_privacy_required);

        if (data is { Length: > 0 })
        {
            if (!bool.TryParse(data[0], out var success))
            {
                DebugLog.Write($"Unable to parse '{data[0]}'.");
            }
            else if (!success)
            {
                _rSignUpSuccess = false;
                view.rSignUpErrorPrivacy.Text = data.Length > 1 ? data[1] : "";
                view.rSignUpErrorPrivacy.Node.SetActive(true);
                ServerAnswerSentence.Show(rSignUpErrorAnswer, ServerAnswerSentence.For(view.rSignUpErrorPrivacy.Text));
                return;
            }
            else
            {
                _rSignUpSuccess = true;
                view.rSignUpErrorPrivacy.Node.SetActive(false);
            }
        }

        if (!(_rSignUpEmailValid && _rSignUpPhoneValid && _rSignUpPassValid && _rSignUpConfirmPassValid && _rSignUpFirstValid
            && _rSignUpLastValid && _rSignUpGenderValid && _rSignUpDateValid && _rSignUpPrivacyValid))
        {
            return;
        }

        if (_rSignUpSuccess)
        {
            app.Notify(RegistrationNotifications.r_success_signup_process, this, NoData);
            return;
        }

        app.model.signUpReqData = new SignUpReqData(
            app.model.currentGender,
            UsersType,
            view.rSignUpFirstName.Text,
            view.rSignUpLastName.Text,
            view.rSignUpSurname.Text,
            view.rSignUpPhone.Text,
            view.rSignUpEmail.Text,
            _birthday,
            view.rSignUpPassword.Text,
            view.rSignUpConfirmPassword.Text);
        app.Notify(RegistrationNotifications.r_start_signup_process, this, NoData);
    }

    /// <summary>No date at all passes with the default; otherwise month/day/year must parse and the year have four characters.</summary>
    private bool CheckBirthday()
    {
        if (!BirthdayOf(out var birthday))
        {
            return false;
        }

        _birthday = birthday;
        return true;
    }

    private bool BirthdayOf(out string birthday)
    {
        var view = app.view;
        var day = view.rSignUpDate.Text;
        var month = view.rSignUpMonth.Text;
        var year = view.rSignUpYear.Text;
        birthday = "";
        if (day.Length == 0 && month.Length == 0 && year.Length == 0)
        {
            birthday = BirthdayNotGiven;
            return true;
        }

        if (app.controller.inputValidController.IsValidDate(month + "/" + day + "/" + year) && year.Length == 4)
        {
            birthday = year + "-" + month + "-" + day;
            return true;
        }

        return false;
    }

    private (Func<bool> Passes, UiLabel Error, UiLabel Message)[] FieldChecks()
    {
        var view = app.view;
        var messages = view.HiddenLocalizationView;
        var valid = app.controller.inputValidController;
        return
        [
            (() => valid.IsValidEmail(view.rSignUpEmail.Text), view.rSignUpErrorEmail, messages.sign_validation_email_is_incorrect),
            (() => valid.IsValidNumber(view.rSignUpPhone.Text), view.rSignUpErrorNumber, messages.sign_validation_phone_is_incorrect),
            (() => !InputValidController.IsEmpty(view.rSignUpPassword.Text), view.rSignUpErrorPassword, messages.sign_validation_field_cannot_be_empty),
            (() => string.Equals(view.rSignUpPassword.Text, view.rSignUpConfirmPassword.Text, StringComparison.Ordinal), view.rSignUpErrorConfirmPassword, messages.sign_validation_passwords_not_match),
            (() => !InputValidController.IsEmpty(view.rSignUpFirstName.Text), view.rSignUpErrorFirstName, messages.sign_validation_field_cannot_be_empty),
            (() => !InputValidController.IsEmpty(view.rSignUpLastName.Text), view.rSignUpErrorLastName, messages.sign_validation_field_cannot_be_empty),
            (() => !string.Equals(view.rSignUpGender.Text, _genderNullValue, StringComparison.Ordinal), view.rSignUpErrorGender, messages.sign_validation_please_select_gender),
            (() => BirthdayOf(out _), view.rSignUpErrorBirth, messages.sign_validation_date_is_incorrect),
            (() => view.rSignUpPrivacy.IsOn, view.rSignUpErrorPrivacy, messages.sign_validation_privacy_required),
        ];
    }

    /// <summary>A sign-up that got no answer at all: the form stays as it is, with a line that says so.</summary>
    public void NoAnswer() => ServerAnswerSentence.Show(rSignUpErrorAnswer, ServerAnswerSentence.NoAnswer);

    /// <summary>
    /// Returns the result it was given, so the caller can show the error and set its flag in one
    /// statement. The message is copied from its label at the moment of failure, so the error has
    /// the wording that label holds then.
    /// </summary>
    private static bool Check(bool passed, UiLabel error, UiLabel message)
    {
        if (!passed)
        {
            error.Text = message.Text;
        }

        error.Node.SetActive(!passed);
        return passed;
    }
}
