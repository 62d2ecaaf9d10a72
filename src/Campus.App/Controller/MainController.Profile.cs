/*
 * Routes the names of the signed-in screens: menus, settings pages, schedule, check-in dialogs and
 * sign-out. Navigation goes to one controller, saving to the edit controller of each form, and
 * requests to the API handler. Language changes and sign-out raise main notifications, which come
 * back through the dispatcher to the lifecycle routes, where the cache is saved or the session
 * destroyed.
 */
using Campus.App.Controller.Misc;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.Controller;

public partial class MainController
{

    /// <summary>
    /// Runs for each notification the dispatcher receives, whatever its area, so a name from
    /// elsewhere falls through without effect. Only clearing an input looks at the target, and only
    /// the language toggle reads the data.
    /// </summary>
    private void OnSProfile(string? name, object? target, string[] data)
    {
        var nav = sProfileNavigationController;
        if (Is(name, SProfileNotifications.s_profile_hide_more))
        {
            sProfileUIController.SProfileHideMore();
        }

        if (Is(name, SProfileNotifications.s_profile_show_more))
        {
            sProfileUIController.SProfileShowMore();
        }

        if (Is(name, SProfileNotifications.s_profile_open_favorite))
        {
            nav.SProfileOpenFavorite();
        }

        if (Is(name, SProfileNotifications.s_profile_close_favorite))
        {
            nav.SProfileCloseFavorite();
        }

        if (Is(name, SProfileNotifications.s_profile_open_qr))
        {
            nav.SProfileOpenQr();
        }

        if (Is(name, SProfileNotifications.s_profile_close_qr))
        {
            nav.SProfileCloseQr();
        }

        if (Is(name, SProfileNotifications.s_profile_open_settings_lang))
        {
            // Settings are opened before the page inside them. The route does both itself because
            // it can start from outside the profile: the desktop address campus:settings raises
            // this same name.
            nav.SProfileOpenSettings();
            nav.SSettingsOpenLang();
        }

        if (Is(name, SProfileNotifications.s_profile_open_settings_personal))
        {
            nav.SProfileOpenSettings();
            nav.SSettingsOpenPersonal();
        }

        if (Is(name, SProfileNotifications.s_profile_open_settings_social))
        {
            nav.SProfileOpenSettings();
            nav.SSettingsOpenSocial();
        }

        if (Is(name, SProfileNotifications.s_profile_close_settings_social))
        {
            nav.SSettingsCloseSocial();
        }

        if (Is(name, SProfileNotifications.s_profile_open_settings_about))
        {
            nav.SProfileOpenSettings();
            nav.SSettingsOpenAbout();
        }

        if (Is(name, SProfileNotifications.s_profile_close_settings_about))
        {
            nav.SSettingsCloseAbout();
        }

        if (Is(name, SProfileNotifications.s_profile_close_settings))
        {
            nav.SProfileCloseSettings();
        }

        if (Is(name, SProfileNotifications.s_students_open))
        {
            nav.SOpenStudents();
        }

        if (Is(name, SProfileNotifications.s_students_close))
        {
            nav.SCloseStudents();
        }

        if (Is(name, SProfileNotifications.s_menu_changed))
        {
            nav.SProfileMenu();
        }

        if (Is(name, SProfileNotifications.s_profile_sign_out))
        {
            // Everything in memory goes with the reload; only the cache file (the language) stays.
            // The server is told first, without waiting for its answer.
            apiHandlerController.APIPostSignOut();
            // Handled by the lifecycle route, which destroys the session and makes the kept copy
            // forget. This comes before the reload is requested, so that the reloaded app is not
            // meant to find the old session. Without a tree the reload is skipped, but the session
            // is still destroyed.
            app.Notify(MainNotifications.app_session_destroy, this, NoData);
            Tree?.RequestReload();
        }

        if (Is(name, SProfileNotifications.s_profile_today_open))
        {
            setSScheduleDataController.UpdateSScheduleTodData();
        }

        if (Is(name, SProfileNotifications.s_profile_info_open))
        {
            apiHandlerController.APIGetStudent();
        }

        if (Is(name, SProfileNotifications.s_profile_open_schedule))
        {
            // The week data and the pager are given the same index, 1; change one and the other
            // must follow, or the page shown and the data loaded for it part ways.
            setSScheduleDataController.UpdateSScheduleData(1);
            // The layout binds the pager's page changes to the neighbour fetches.
            app.view.sScheduleView.sScheduleWeekPager.GoToPage(1);
        }

        if (Is(name, SProfileNotifications.s_open_dropdown_lang))
        {
            nav.SOpenDropdownLang();
        }

        if (Is(name, SProfileNotifications.s_close_dropdown_lang))
        {
            nav.SCloseDropdownLang();
        }

        if (Is(name, SProfileNotifications.s_toggle_lang_changed))
        {
            // Entry 0 goes to the dropdown and entry 1 becomes the language code. With a single
            // entry, At gives "" for the code, and texts whose lookup then finds no language show
            // their common_value.
            nav.Select_sLangDropdown(At(data, 0));
            app.model.currentLanguage = At(data, 1);
            // The listeners look their texts up by currentLanguage, so the model must be set
            // before this call; the other way round they would redraw in the previous language.
            app.model.languageChanged.Invoke();
            app.Notify(MainNotifications.app_cache_update, this, NoData);
        }

        // The target must be the text input itself; null or another type fails the pattern and
        // nothing happens.
        if (Is(name, SProfileNotifications.s_settings_clear_input) && target is UiTextInput input)
        {
            input.Clear();
        }

        if (Is(name, SProfileNotifications.s_settings_profile_save))
        {
            sEditProfileController.TrySaveProfile();
        }

        if (Is(name, SProfileNotifications.s_settings_lang_save))
        {
            // Nothing is left to save here: the toggle's route has already applied the language
            // and asked for the cache to be saved.
            nav.SProfileCloseSettings();
        }

        if (Is(name, SProfileNotifications.s_settings_about_save))
        {
            sEditAboutController.TrySaveAbout();
        }

        if (Is(name, SProfileNotifications.s_settings_social_save))
        {
            SEditSocialController.TrySaveSocial();
        }

        if (Is(name, SProfileNotifications.s_modal_check_in_init))
        {
            apiHandlerController.APIGetCheckIn();
        }

        if (Is(name, SProfileNotifications.s_modal_yes))
        {
            // Only this answer posts the check-in; the "no" route closes the same dialog without a
            // request.
            apiHandlerController.APIPostCheckIn();
            nav.SCloseModalYesNo();
        }

        if (Is(name, SProfileNotifications.s_modal_no))
        {
            nav.SCloseModalYesNo();
        }

        if (Is(name, SProfileNotifications.s_modal_ok))
        {
            nav.SCloseModalOk();
        }
    }
}
