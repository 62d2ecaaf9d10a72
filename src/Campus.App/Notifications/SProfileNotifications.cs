/*
 * Defines the signed-in area's notification strings next to the enumerations that let a view be
 * configured with one of them. The link between the two is the spelling alone: NotificationName.Of
 * yields a member's declared name, which equals the value of the constant with the same name.
 * Adding a notification for a button thus takes both a constant and a member, while one raised
 * only from code needs just the constant.
 */
using Campus.App.Model;

namespace Campus.App.Notifications;

/// <summary>
/// Names of the signed-in area's notifications (profile, schedule, check-in), and the enumerations
/// buttons and entries are configured with. The button enumeration also offers two names that have
/// no constant and no route (values 4 and 5): a button set to either raises a notification that
/// changes nothing.
/// </summary>
public sealed class SProfileNotifications : MainElement
{
    /// <summary>
    /// Each value here comes from nameof, so the identifier is the message text; renaming one
    /// without its enumeration member would leave the button sending the old text.
    /// </summary>
    public const string s_profile_show_more = nameof(s_profile_show_more);
    public const string s_profile_hide_more = nameof(s_profile_hide_more);
    public const string s_profile_open_favorite = nameof(s_profile_open_favorite);
    public const string s_profile_close_favorite = nameof(s_profile_close_favorite);
    public const string s_profile_open_qr = nameof(s_profile_open_qr);
    public const string s_profile_close_qr = nameof(s_profile_close_qr);
    public const string s_profile_open_settings_lang = nameof(s_profile_open_settings_lang);
    public const string s_profile_open_settings_personal = nameof(s_profile_open_settings_personal);
    public const string s_profile_open_settings_about = nameof(s_profile_open_settings_about);
    public const string s_profile_close_settings_about = nameof(s_profile_close_settings_about);
    public const string s_profile_open_settings_social = nameof(s_profile_open_settings_social);
    public const string s_profile_close_settings_social = nameof(s_profile_close_settings_social);
    public const string s_profile_open_settings_notifications = nameof(s_profile_open_settings_notifications);
    public const string s_profile_close_settings = nameof(s_profile_close_settings);
    public const string s_profile_sign_out = nameof(s_profile_sign_out);
    public const string s_students_open = nameof(s_students_open);
    public const string s_students_close = nameof(s_students_close);
    /// <summary>
    /// This name and the three that follow it appear in neither enumeration, so they can be raised
    /// only by code that passes the constant.
    /// </summary>
    public const string s_menu_changed = nameof(s_menu_changed);
    public const string s_profile_today_open = nameof(s_profile_today_open);
    public const string s_profile_info_open = nameof(s_profile_info_open);
    public const string s_profile_open_schedule = nameof(s_profile_open_schedule);
    public const string s_open_dropdown_lang = nameof(s_open_dropdown_lang);
    public const string s_close_dropdown_lang = nameof(s_close_dropdown_lang);
    /// <summary>
    /// Offered by DropdownNotifications rather than ButtonNotifications, as its counterpart is in
    /// the registration names.
    /// </summary>
    public const string s_toggle_lang_changed = nameof(s_toggle_lang_changed);
    public const string s_settings_lang_save = nameof(s_settings_lang_save);
    public const string s_settings_profile_save = nameof(s_settings_profile_save);
    public const string s_settings_about_save = nameof(s_settings_about_save);
    public const string s_settings_social_save = nameof(s_settings_social_save);
    public const string s_settings_clear_input = nameof(s_settings_clear_input);
    public const string s_modal_check_in_init = nameof(s_modal_check_in_init);
    public const string s_modal_yes = nameof(s_modal_yes);
    public const string s_modal_no = nameof(s_modal_no);
    public const string s_modal_ok = nameof(s_modal_ok);

    /// <summary>
    /// The numbers don't follow the order of the constants, so match by name and not by position:
    /// s_modal_check_in_init stands before s_modal_yes above, yet is 29 here against 26.
    /// </summary>
    public enum ButtonNotifications
    {
        /// <summary>
        /// Also the value of a field left unset, which would then stand for s_profile_show_more.
        /// </summary>
        s_profile_show_more = 0,
        s_profile_hide_more = 1,
        s_profile_open_favorite = 2,
        s_profile_close_favorite = 3,
        s_profile_open_notifications = 4,
        s_profile_close_notifications = 5,
        s_profile_open_qr = 6,
        s_profile_close_qr = 7,
        s_profile_open_settings_lang = 8,
        s_profile_open_settings_personal = 9,
        s_profile_open_settings_about = 10,
        s_profile_close_settings_about = 11,
        s_profile_open_settings_social = 12,
        s_profile_close_settings_social = 13,
        s_profile_open_settings_notifications = 14,
        s_profile_close_settings = 15,
        s_profile_sign_out = 16,
        s_open_dropdown_lang = 17,
        s_close_dropdown_lang = 18,
        s_settings_lang_save = 19,
        s_settings_profile_save = 20,
        s_settings_about_save = 21,
        s_settings_social_save = 22,
        s_settings_clear_input = 23,
        s_students_open = 24,
        s_students_close = 25,
        s_modal_yes = 26,
        s_modal_no = 27,
        s_modal_ok = 28,
        /// <summary>
        /// Numbers run without gaps from 0 to 29, so 30 is the next free one; a number with no
        /// member makes NotificationName.Of return null instead of a name.
        /// </summary>
        s_modal_check_in_init = 29,
    }

    public enum DropdownNotifications
    {
        /// <summary>
        /// The only choice, and also the default, so an entry typed with this enumeration gets the
        /// right name even when left unset.
        /// </summary>
        s_toggle_lang_changed = 0,
    }
}
