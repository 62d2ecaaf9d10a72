/*
 * Routes the start-up, cache and session names. Start-up loads the cache, and the route for a
 * loaded cache is the one that loads the session, so the session step depends on the cache step.
 * The two session outcomes are passed on as registration names: a missing session starts
 * registration, an existing one goes straight to the route of a successful sign-in.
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
            // A restored session takes the same route as a fresh sign-in, so it too is saved
            // again, opens the kept copy and requests the student.
            app.Notify(RegistrationNotifications.r_success_signin_process, this, NoData);
        }

        if (Is(name, MainNotifications.app_session_destroy))
        {
            sessionController.DestroySession();
            keptCopyController.Forget();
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
            apiHandlerController.APIGetCheckInWindow();
        }

        if (Is(name, MainNotifications.app_cache_update))
        {
            cacheController.SaveCache();
        }
    }
}
