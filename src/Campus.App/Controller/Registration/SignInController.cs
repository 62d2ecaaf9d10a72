using Campus.App.Controller.Misc;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.Registration;

/// <summary>Checks the sign-in form, prepares the request, and reads the server's answer to it.</summary>
public sealed class SignInController : MainElement
{
    private static readonly string[] NoData = [];

    /// <summary>The line above the password's error that says what a refusal means.</summary>
    public UiLabel? rSignInErrorAnswer;

    private bool _rSignInPhoneValid;
    private bool _rSignInPassValid;
    private bool _rSignInSuccess;

    // The details of the request whose answer succeeded: its tokens belong to that account only.
    private string _succeededLogin = "";
    private string _succeededPassword = "";

    /// <summary>
    /// <paramref name="data"/> is empty for a tap, and ["True"|"False", text] for the server's
    /// answer. Both checks run every time, so an answer also refreshes the two error labels. An
    /// answer given here is taken as the answer to the details of the model's request record.
    /// </summary>
    public void TrySignIn(string[]? data)
    {
        var sent = app.model.signInReqData;
        TrySignIn(data, sent.login, sent.password);
    }

    /// <summary>
    /// As <see cref="TrySignIn(string[])"/>, for the answer to a request that carried
    /// <paramref name="sentLogin"/> and <paramref name="sentPassword"/>. A remembered success
    /// signs in only while the form holds those same details; a tap with other details forgets it
    /// and sends them, so a late answer can never open another account.
    /// </summary>
    public void TrySignIn(string[]? data, string sentLogin, string sentPassword)
    {
        var view = app.view;
        var messages = view.HiddenLocalizationView;
        var valid = app.controller.inputValidController;
        ServerAnswerSentence.Show(rSignInErrorAnswer, null);

        if (valid.IsValidNumber(view.rSignInPhone.Text))
        {
            _rSignInPhoneValid = true;
            view.rSignInErrorNumber.Node.SetActive(false);
        }
        else
        {
            _rSignInPhoneValid = false;
            view.rSignInErrorNumber.Text = messages.sign_validation_phone_is_incorrect.Text;
            view.rSignInErrorNumber.Node.SetActive(true);
        }

        if (InputValidController.IsEmpty(view.rSignInPassword.Text))
        {
            _rSignInPassValid = false;
            view.rSignInErrorPassword.Text = messages.sign_validation_field_cannot_be_empty.Text;
            view.rSignInErrorPassword.Node.SetActive(true);
        }
        else
        {
            _rSignInPassValid = true;
            view.rSignInErrorPassword.Node.SetActive(false);
        }

        if (data is { Length: > 0 })
        {
            if (!bool.TryParse(data[0], out var success))
            {
                DebugLog.Write($"Unable to parse '{data[0]}'.");
            }
            else if (!success)
            {
                _rSignInSuccess = false;
                view.rSignInErrorPassword.Text = data.Length > 1 ? data[1] : "";
                view.rSignInErrorPassword.Node.SetActive(true);
                ServerAnswerSentence.Show(rSignInErrorAnswer, ServerAnswerSentence.For(view.rSignInErrorPassword.Text));
                return;
            }
            else
            {
                _rSignInSuccess = true;
                _succeededLogin = sentLogin ?? "";
                _succeededPassword = sentPassword ?? "";
                view.rSignInErrorPassword.Node.SetActive(false);
            }
        }

        if (!_rSignInPhoneValid || !_rSignInPassValid)
        {
            return;
        }

        var login = view.rSignInPhone.Text.Replace("+", "", StringComparison.Ordinal);
        var password = view.rSignInPassword.Text;
        if (_rSignInSuccess)
        {
            if (string.Equals(login, _succeededLogin, StringComparison.Ordinal) && string.Equals(password, _succeededPassword, StringComparison.Ordinal))
            {
                app.Notify(RegistrationNotifications.r_success_signin_process, this, NoData);
                return;
            }

            if (data is { Length: > 0 })
            {
                // An answer for details the student has since changed: the student's next tap decides.
                return;
            }

            _rSignInSuccess = false;
        }

        var request = app.model.signInReqData;
        request.login = login;
        request.password = password;
        app.Notify(RegistrationNotifications.r_start_signin_process, this, NoData);
    }

    /// <summary>A sign-in that got no answer at all: the form stays as it is, with a line that says so.</summary>
    public void NoAnswer() => ServerAnswerSentence.Show(rSignInErrorAnswer, ServerAnswerSentence.NoAnswer);
}
