using Campus.App.Controller.API;
using Campus.App.Controller.Misc;
using Campus.App.Controller.Network;
using Campus.App.Controller.Registration;
using Campus.App.Controller.SProfile;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Notifications;

namespace Campus.App.Controller;

/// <summary>
/// The dispatcher: turns every notification into its route, a fixed sequence of calls on the
/// controllers it holds. Its start is the app's only entry point.
/// </summary>
public class MainController : MainElement
{
    public HelpersController helpersController = null!;
    public APIHelperController apiHelperController = null!;
    public RegNavigationController regNavigationController = null!;
    public InputValidController inputValidController = null!;
    public SignInController signInController = null!;
    public SignUpController signUpController = null!;
    public PassRecController passRecController = null!;
    public RegAPIController regApiController = null!;
    public APIHandlerController apiHandlerController = null!;
    public SetRegDataController setRegDataController = null!;
    public StudentAPIController studentAPIController = null!;
    public SScheduleAPIController sScheduleAPIController = null!;
    public CheckInAPIController checkInAPIController = null!;
    public SetSProfileDataController setSProfileDataController = null!;
    public CacheController cacheController = null!;
    public SessionController sessionController = null!;

    private static readonly string[] NoData = [];

    /// <summary>
    /// Runs the route of every name that equals <paramref name="p_event_path"/>. Every name is
    /// tested, in a fixed order, even after one has matched; a name nobody knows does nothing.
    /// Errors are not caught: they end this notification and every one whose handling led to it.
    /// </summary>
    public virtual void OnNotification(string? p_event_path, object? p_target, string[] p_data)
    {
        OnLifecycle(p_event_path);
        OnRegistration(p_event_path, p_data);
        OnSProfile(p_event_path);
    }

    protected override void Start()
    {
        // Settings must be in place before start-up reads them, wherever the model sits in the layout.
        app.model.ApplySettingsOverride();
        app.Notify(MainNotifications.app_start, this, NoData);
    }

    private void OnLifecycle(string? name)
    {
        if (Is(name, MainNotifications.app_start))
        {
            // The splash and the reset come first, so the first screen is decided under the splash.
            StartTask(regNavigationController.Initialization());
            cacheController.LoadCache();
        }

        if (Is(name, MainNotifications.app_session_not_exist))
        {
            app.Notify(RegistrationNotifications.start_registration_process, null, NoData);
        }

        if (Is(name, MainNotifications.app_session_exist))
        {
            app.Notify(RegistrationNotifications.r_success_signin_process, this, NoData);
        }

        if (Is(name, MainNotifications.app_session_destroy))
        {
            sessionController.DestroySession();
        }

        if (Is(name, MainNotifications.app_cache_exist))
        {
            app.model.currentLanguage = app.model.cacheData.user_language;
        }

        if (Is(name, MainNotifications.app_cache_not_exist))
        {
            app.model.currentLanguage = app.model.defaultLanguage;
        }

        if (Is(name, MainNotifications.app_cache_loaded))
        {
            sessionController.LoadSession();
            apiHandlerController.APIGetLanguages();
        }

        if (Is(name, MainNotifications.app_cache_update))
        {
            cacheController.SaveCache();
        }
    }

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
            nav.Select_rLangDropdown(At(data, 0), At(data, 2));
            app.model.currentLanguage = At(data, 1);
            app.model.languageChanged.Invoke();
            app.Notify(MainNotifications.app_cache_update, this, NoData);
        }

        if (Is(name, RegistrationNotifications.r_toggle_gender_changed))
        {
            nav.Select_rGenderDropdown(At(data, 0));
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
            nav.Successful_SignIn();
            sessionController.SaveSession();
            apiHandlerController.APIGetStudent();
        }

        if (Is(name, RegistrationNotifications.r_success_signup_process))
        {
            var signIn = app.model.signInReqData;
            var signUp = app.model.signUpReqData;
            signIn.login = signUp.phone.Replace("+", "", StringComparison.Ordinal);
            signIn.password = signUp.password;
            apiHandlerController.APIPostSignInAfterSignUp();
        }
    }

    private void OnSProfile(string? name)
    {
        if (Is(name, SProfileNotifications.s_profile_sign_out))
        {
            // Everything in memory goes with the reload; only the cache file (the language) stays.
            app.Notify(MainNotifications.app_session_destroy, this, NoData);
            Tree?.RequestReload();
        }
    }

    // A payload shorter than a route expects reads as empty text rather than failing the route.
    private static string At(string[] data, int index) => data is not null && index < data.Length ? data[index] ?? "" : "";

    protected static bool Is(string? name, string known) => string.Equals(name, known, StringComparison.Ordinal);
}
