/*
 * Holds the account record in plain public fields with no logic of its own.
 */
namespace Campus.App.Data.Registration;

/// <summary>The server's answer to a sign-up: the account it created.</summary>
public sealed class SignUpResData
{
    public int id;
    public int control_point_id;
    public int gender_id;
    public int lang_id;
    public int users_type_id;
    public int family_status_id;
    public string first_name = "";
    public string surname = "";
    public string patronymic = "";
    public string full_name = "";
    public string lower_full_name = "";
    public string birthday = "";
    public string date_register = "";
    public int active;
    /// <summary>
    /// Both arrays start empty, not null, so a record whose lists were never assigned can still be
    /// looped over.
    /// </summary>
    public int[] allow_control_point = [];
    public int[] linked_users = [];
    public string src_jpg = "";
    public string ins_timestamp = "";
    public string upd_timestamp = "";
}
