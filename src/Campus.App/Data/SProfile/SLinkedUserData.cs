namespace Campus.App.Data.SProfile;

/// <summary>A family member or other account linked to the student.</summary>
public sealed class SLinkedUserData
{
    public int linked_users_id;
    public string linked_users_short_name = "";
    public string linked_users_full_name = "";
    public string link_type_name = "";
    public string src_jpg = "";
}
