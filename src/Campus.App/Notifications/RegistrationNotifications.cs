/*
 * Ties the strings that travel through the application's Notify to the enumeration values chosen
 * on buttons and entries. A view such as ButtonsView turns its value into the declared member name
 * through NotificationName.Of, and that text is what dispatchers receive. Constant and enumeration
 * member must therefore be spelled identically, since nothing but the text links them.
 */
using Campus.App.Model;

namespace Campus.App.Notifications;

/// <summary>Names of the registration notifications, and the enumerations buttons and entries are configured with.</summary>
public sealed class RegistrationNotifications : MainElement
{
    /// <summary>
    /// With nameof the text is the identifier itself, so renaming a constant also changes the
    /// string sent, and the enumeration member of the same name has to be renamed with it.
    /// </summary>
    public const string r_lang_ok = nameof(r_lang_ok);
    public const string r_open_choose_role = nameof(r_open_choose_role);
    public const string r_open_sign_in = nameof(r_open_sign_in);
    public const string r_open_sign_up = nameof(r_open_sign_up);
    public const string r_open_pass_rec = nameof(r_open_pass_rec);
    public const string r_close_pass_rec = nameof(r_close_pass_rec);
    public const string r_open_dropdown_lang = nameof(r_open_dropdown_lang);
    public const string r_close_dropdown_lang = nameof(r_close_dropdown_lang);
    public const string r_open_dropdown_gender = nameof(r_open_dropdown_gender);
    public const string r_close_dropdown_gender = nameof(r_close_dropdown_gender);
    public const string r_toggle_lang_changed = nameof(r_toggle_lang_changed);
    public const string r_toggle_gender_changed = nameof(r_toggle_gender_changed);
    public const string r_try_sign_in = nameof(r_try_sign_in);
    public const string r_try_sign_up = nameof(r_try_sign_up);
    public const string r_try_pass_rec = nameof(r_try_pass_rec);
    /// <summary>
    /// This constant and the four after it have no enumeration member, so a configured button
    /// cannot raise them; they have to be sent from code.
    /// </summary>
    public const string r_start_signup_process = nameof(r_start_signup_process);
    public const string r_start_signin_process = nameof(r_start_signin_process);
    public const string start_registration_process = nameof(start_registration_process);
    public const string r_success_signin_process = nameof(r_success_signin_process);
    public const string r_success_signup_process = nameof(r_success_signup_process);
    public const string r_back_role = nameof(r_back_role);
    public const string r_back_sign_in = nameof(r_back_sign_in);
    public const string r_back_sign_up = nameof(r_back_sign_up);

    public enum ButtonNotifications
    {
        /// <summary>
        /// Zero is the default of the enumeration, so a ButtonsView whose notification is left
        /// unset raises r_lang_ok.
        /// </summary>
        r_lang_ok = 0,
        r_open_choose_role = 1,
        r_open_sign_in = 2,
        r_open_sign_up = 3,
        r_open_pass_rec = 4,
        r_close_pass_rec = 5,
        r_open_dropdown_lang = 6,
        r_close_dropdown_lang = 7,
        r_open_dropdown_gender = 8,
        r_close_dropdown_gender = 9,
        r_try_sign_in = 10,
        r_try_sign_up = 11,
        r_try_pass_rec = 12,
        r_back_role = 13,
        r_back_sign_in = 14,
        r_back_sign_up = 15,
    }

    public enum DropdownNotifications
    {
        /// <summary>
        /// Numbering restarts here: 0 means r_toggle_lang_changed in this enumeration but r_lang_ok
        /// in the button one.
        /// </summary>
        r_toggle_lang_changed = 0,
        r_toggle_gender_changed = 1,
    }
}
