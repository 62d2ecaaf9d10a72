namespace Campus.App.Data.Registration;

/// <summary>The sign-in reply; kept whole as the session file.</summary>
public sealed class SignInResData
{
    public string jti = "";
    public string access_token = "";
    public string refresh_token = "";
    public int user_id;
}
