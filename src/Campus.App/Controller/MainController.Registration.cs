/*
 * Routes the names of the registration screens, from choosing a language to being signed in.
 * Screen changes go to the navigation controller, the "try" names to the form controllers, and the
 * "start" names to the API handler, which posts. A successful sign-up leads to a sign-in request
 * built from the same form data, and a successful sign-in opens the student's lessons.
 */
using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Network;
using Campus.App.Controller.Registration;
using Campus.App.Controller.SProfile;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Notifications;

namespace Campus.App.Controller;

public partial class MainController
{
    private void OnRegistration(string? name, string[] data)
    {
        var nav = regNavigationController;
        if (Is(name, RegistrationNotifications.start_registration_process))
        {
            nav.GoTo_rLang();
        }

        if (Is(name, RegistrationNotifications.r_lang_ok))
        {
            nav.GoTo_rSinSup();
            // Requested at this step because opening the sign-up form only navigates and makes no
            // request for the genders.
            apiHandlerController.APIGetGender();
        }

        if (Is(name, RegistrationNotifications.r_open_choose_role))
        {
            nav.GoTo_rChooseRole();
        }

        if (Is(name, RegistrationNotifications.r_open_sign_up))
        {
            nav.GoTo_rSignUp();
        }

        if (Is(name, RegistrationNotifications.r_open_sign_in))
        {
            nav.GoTo_rSignIn();
        }

        if (Is(name, RegistrationNotifications.r_back_role))
        {
            nav.Back_rRole();
        }

        if (Is(name, RegistrationNotifications.r_back_sign_in))
        {
            nav.Back_rSignIn();
        }

        if (Is(name, RegistrationNotifications.r_back_sign_up))
        {
            nav.Back_rSignUp();
        }

        if (Is(name, RegistrationNotifications.r_open_pass_rec))
        {
            nav.GoTo_rForgotP();
        }

        if (Is(name, RegistrationNotifications.r_close_pass_rec))
        {
            nav.Close_rForgotP();
        }

        if (Is(name, RegistrationNotifications.r_open_dropdown_lang))
        {
            nav.GoTo_rLangDropdown();
        }

        if (Is(name, RegistrationNotifications.r_close_dropdown_lang))
        {
            nav.Close_rLangDropdown();
        }

        if (Is(name, RegistrationNotifications.r_open_dropdown_gender))
        {
            nav.GoTo_rGenderDropdown();
        }

        if (Is(name, RegistrationNotifications.r_close_dropdown_gender))
        {
            nav.Close_rGenderDropdown();
        }

        if (Is(name, RegistrationNotifications.r_try_sign_in))
        {
            signInController.TrySignIn(NoData);
        }

        if (Is(name, RegistrationNotifications.r_try_sign_up))
        {
            signUpController.TrySignUp(NoData);
        }

        if (Is(name, RegistrationNotifications.r_try_pass_rec))
        {
            passRecController.TryRecoverEmail();
        }

        if (Is(name, RegistrationNotifications.r_toggle_lang_changed))
        {
            // The payload is not used in order: entries 0 and 2 go to the dropdown, while entry 1
            // is the language code stored in the model on the next line.
            nav.Select_rLangDropdown(At(data, 0), At(data, 2));
            app.model.currentLanguage = At(data, 1);
            // Comes after the model is set, since the listeners read the new language from it.
            app.model.languageChanged.Invoke();
            app.Notify(MainNotifications.app_cache_update, this, NoData);
        }

        if (Is(name, RegistrationNotifications.r_toggle_gender_changed))
        {
            nav.Select_rGenderDropdown(At(data, 0));
            // Only stored in the model: unlike the language, a gender change raises no event and
            // saves no cache.
            app.model.currentGender = At(data, 1);
        }

        if (Is(name, RegistrationNotifications.r_start_signin_process))
        {
            apiHandlerController.APIPostSignIn();
        }

        if (Is(name, RegistrationNotifications.r_start_signup_process))
        {
            apiHandlerController.APIPostSignUp();
        }

        if (Is(name, RegistrationNotifications.r_success_signin_process))
        {
            // Reached after a sign-in and also at start-up when a session exists. Either way
            // signInResData must already be filled, because its user_id selects the kept copy
            // below. That copy is opened before the student is requested.
            nav.Successful_SignIn();
            sessionController.SaveSession();
            keptCopyController.Open(app.model.signInResData.user_id);
            apiHandlerController.APIGetStudent();
            sProfileNavigationController.SProfileOpenMyLessons();
        }

        if (Is(name, RegistrationNotifications.r_success_signup_process))
        {
            var signIn = app.model.signInReqData;
            var signUp = app.model.signUpReqData;
            // The login is the phone without its plus: "+123456789012" becomes "123456789012".
            // Only plus signs go, so spaces, dashes and brackets that the number check tolerates
            // would remain in the login.
            signIn.login = signUp.phone.Replace("+", "", StringComparison.Ordinal);
            signIn.password = signUp.password;
            // Sent only once login and password are filled in, so the student need not type them
            // again after signing up.
            apiHandlerController.APIPostSignInAfterSignUp();
        }
    }
}
