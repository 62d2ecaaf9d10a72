using Campus.App.Controller.Misc;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.Registration;

/// <summary>Checks the sign-in form, prepares the request, and reads the server's answer to it.</summary>
public sealed class SignInController : MainElement
{
    private static readonly string[] NoData = [];

    private bool _rSignInPhoneValid;
    private bool _rSignInPassValid;
    private bool _rSignInSuccess;

    /// <summary>
    /// <paramref name="data"/> is empty for a tap, and ["True"|"False", text] for the server's
    /// answer. Both checks run every time, so an answer also refreshes the two error labels.
    /// </summary>
    public void TrySignIn(string[]? data)
    {
        var view = app.view;
        var messages = view.HiddenLocalizationView;
        var valid = app.controller.inputValidController;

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
                return;
            }
            else
            {
                _rSignInSuccess = true;
                view.rSignInErrorPassword.Node.SetActive(false);
            }
        }

        if (!_rSignInPhoneValid || !_rSignInPassValid)
        {
            return;
        }

        if (_rSignInSuccess)
        {
            app.Notify(RegistrationNotifications.r_success_signin_process, this, NoData);
            return;
        }

        var request = app.model.signInReqData;
        request.login = view.rSignInPhone.Text.Replace("+", "", StringComparison.Ordinal);
        request.password = view.rSignInPassword.Text;
        app.Notify(RegistrationNotifications.r_start_signin_process, this, NoData);
    }
}
