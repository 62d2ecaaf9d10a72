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
    private void OnSProfile(string? name)
    {
        if (Is(name, SProfileNotifications.s_profile_sign_out))
        {
            // Everything in memory goes with the reload; only the cache file (the language) stays.
            app.Notify(MainNotifications.app_session_destroy, this, NoData);
            Tree?.RequestReload();
        }
    }
}
