/*
 * Routes the schools notifications to the navigation controller, with one open and one close route
 * each for lesson, profile and service. OnNotification calls OnSSchools last, so an error in an
 * earlier area keeps these routes from running. No route here needs a payload, hence only the name
 * is passed.
 */
using Campus.App.Notifications;

namespace Campus.App.Controller;

public partial class MainController
{
    private void OnSSchools(string? name)
    {
        var nav = sSchoolsNavigationController;
        if (Is(name, SSchoolsNotifications.s_schools_lesson_open))
        {
            nav.OpenSchoolLesson();
        }

        if (Is(name, SSchoolsNotifications.s_schools_lesson_close))
        {
            nav.CloseSchoolLesson();
        }

        if (Is(name, SSchoolsNotifications.s_schools_profile_open))
        {
            nav.OpenSchoolProfile();
        }

        if (Is(name, SSchoolsNotifications.s_schools_profile_close))
        {
            nav.CloseSchoolProfile();
        }

        if (Is(name, SSchoolsNotifications.s_schools_service_open))
        {
            nav.OpenSchoolService();
        }

        if (Is(name, SSchoolsNotifications.s_schools_service_close))
        {
            nav.CloseSchoolService();
        }
    }
}
