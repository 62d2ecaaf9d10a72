namespace Campus.App.Data.Registration;

/// <summary>The sign-in request body.</summary>
public sealed class SignInReqData
{
    public string login = "";
    public string password = "";
}
