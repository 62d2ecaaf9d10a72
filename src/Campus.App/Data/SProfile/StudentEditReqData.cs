namespace Campus.App.Data.SProfile;

/// <summary>The student's own edit of the profile, as typed in the settings.</summary>
public sealed class StudentEditReqData
{
    public string full_name = "";
    public string phone = "";
    public string email = "";
    public string about_me = "";
    public string linkedin = "";
    public string facebook = "";
    public string twitter = "";
    public string instagram = "";
}
