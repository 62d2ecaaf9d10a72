/*
 * Validates the recovery address with the shared email rule and shows or hides the error label to
 * match.
 */
using Campus.App.Model;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Controller.Registration;

/// <summary>Checks the address typed into the password-recovery panel; no recovery call exists yet.</summary>
public sealed class PassRecController : MainElement
{
    public void TryRecoverEmail()
    {
        var view = app.view;
        if (app.controller.inputValidController.IsValidEmail(view.rPassRecEmail.Text))
        {
            view.rPassRecErrorEmail.Node.SetActive(false);
            DebugLog.Write("Password recovered");
        }
        else
        {
            // The message is copied from a hidden localised label, so it has the wording that
            // label holds at the moment of the check.
            view.rPassRecErrorEmail.Text = view.HiddenLocalizationView.sign_validation_email_is_incorrect.Text;
            view.rPassRecErrorEmail.Node.SetActive(true);
        }
    }
}
