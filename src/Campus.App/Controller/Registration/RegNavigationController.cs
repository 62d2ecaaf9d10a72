using System.Collections;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Tasks;

namespace Campus.App.Controller.Registration;

/// <summary>Moves the student through the registration screens and into the signed-in area.</summary>
public sealed class RegNavigationController : MainElement
{
    public const double SplashSeconds = 2;

    /// <summary>
    /// The start-up task: resets the registration, shows the splash for two seconds, hides it. The
    /// splash lies outside the registration root, so the reset that opens the first screen in the
    /// same pass leaves it covering that screen until the task resumes.
    /// </summary>
    public IEnumerator Initialization()
    {
        if (app.model.editorMode)
        {
            yield break;
        }

        ResetUI();
        app.view.rSplash.SetActive(true);
        yield return new WaitSeconds(SplashSeconds);
        app.view.rSplash.SetActive(false);
    }

    private void ResetUI()
    {
        var view = app.view;
        view.gRegistration.SetActive(true);
        view.gStudentProfile.SetActive(false);
        foreach (var child in app.controller.helpersController.getAllChilds(view.gRegistration))
        {
            child.SetActive(false);
        }
    }

    public void GoTo_rLang()
    {
        ResetUI();
        app.view.rLang.SetActive(true);
    }

    public void GoTo_rSinSup()
    {
        app.view.rSinSup.SetActive(true);
        app.view.rLang.SetActive(false);
    }

    public void GoTo_rChooseRole()
    {
        app.view.rRole.SetActive(true);
        app.view.rSinSup.SetActive(false);
        app.view.rSignIn.SetActive(false);
    }

    public void GoTo_rSignUp()
    {
        app.view.rSignUp.SetActive(true);
        app.view.rRole.SetActive(false);
        app.view.rSignIn.SetActive(false);
    }

    public void GoTo_rSignIn()
    {
        app.view.rSignIn.SetActive(true);
        app.view.rSinSup.SetActive(false);
        app.view.rSignUp.SetActive(false);
    }

    /// <summary>The role screen's back button: to the sign-in or sign-up choice.</summary>
    public void Back_rRole()
    {
        app.view.rSinSup.SetActive(true);
        app.view.rRole.SetActive(false);
    }

    /// <summary>The sign-in form's back button: to the sign-in or sign-up choice, whichever way the form was reached.</summary>
    public void Back_rSignIn()
    {
        app.view.rSinSup.SetActive(true);
        app.view.rSignIn.SetActive(false);
    }

    /// <summary>The sign-up form's back button: to the role screen; what was typed stays.</summary>
    public void Back_rSignUp()
    {
        app.view.rRole.SetActive(true);
        app.view.rSignUp.SetActive(false);
    }

    public void GoTo_rForgotP() => app.view.rForgotP.SetActive(true);

    public void Close_rForgotP() => app.view.rForgotP.SetActive(false);

    public void GoTo_rLangDropdown() => app.view.rDropLanguage.SetActive(true);

    public void Close_rLangDropdown() => app.view.rDropLanguage.SetActive(false);

    public void GoTo_rGenderDropdown() => app.view.rDropGender.SetActive(true);

    public void Close_rGenderDropdown() => app.view.rDropGender.SetActive(false);

    /// <summary>Shows the chosen language; its flag arrives later, or never, without holding anything up.</summary>
    public void Select_rLangDropdown(string value, string flag)
    {
        var helper = app.controller.apiHelperController;
        helper.StartTask(helper.GetTexture(flag, app.view.sDropFlagOut));
        app.view.rDropLangOut.Text = value;
        Close_rLangDropdown();
    }

    public void Select_rGenderDropdown(string value)
    {
        app.view.rDropGenderOut.Text = value;
        Close_rGenderDropdown();
    }

    public void Successful_SignIn()
    {
        app.view.gStudentProfile.SetActive(true);
        app.view.sProfile.SetActive(true);
        app.view.gRegistration.SetActive(false);
    }

    public void GoTo_rRole()
    {
        app.view.rSinSup.SetActive(false);
        app.view.rRole.SetActive(true);
    }

    public void Successful_SignUp()
    {
        app.view.gStudentProfile.SetActive(true);
        app.view.gRegistration.SetActive(false);
    }

    public void SignOut() => Tree?.RequestReload();
}
