/*
 * Carries the ten texts of a sign-up form in public fields. They can be set one by one after the
 * empty constructor, which leaves each as an empty string, or all at once by the second, which
 * stores its arguments unchecked.
 */
namespace Campus.App.Data.Registration;

/// <summary>The sign-up request body, as the form was sent.</summary>
public sealed class SignUpReqData
{
    public string gender = "";
    public string users_type = "";
    public string first_name = "";
    public string surname = "";
    public string patronymic = "";
    public string phone = "";
    public string email = "";
    public string birthday = "";
    public string password = "";
    public string confirm_password = "";

    public SignUpReqData()
    {
    }

    /// <summary>
    /// All ten parameters are strings, so the compiler accepts them in any order; callers must keep
    /// this one.
    /// </summary>
    public SignUpReqData(
        string _gender,
        string _users_type,
        string _first_name,
        string _surname,
        string _patronymic,
        string _phone,
        string _email,
        string _birthday,
        string _password,
        string _confirm_password)
    {
        gender = _gender;
        users_type = _users_type;
        first_name = _first_name;
        surname = _surname;
        patronymic = _patronymic;
        phone = _phone;
        email = _email;
        birthday = _birthday;
        password = _password;
        confirm_password = _confirm_password;
    }
}
