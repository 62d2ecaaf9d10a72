namespace Campus.App.Data.SProfile;

/// <summary>
/// The profile as received, after its nested arrays of objects were turned into text
/// (<c>payment_card</c>, <c>linked_users</c>) so the record reader can take the whole body.
/// </summary>
public sealed class StudentResDataHelper
{
    public int id;
    public int lang_id;
    public string lang_unique_name = "";
    public string company_name = "";
    public string control_point_name = "";
    public string first_name = "";
    public string surname = "";
    public string patronymic = "";
    public string full_name = "";
    public string birthday = "";
    public int active;
    public int[] allow_control_point = [];
    public string src_jpg = "";
    public string email = "";
    public string about_me = "";
    public string qr_code = "";
    public string phone = "";
    public string linkedin = "";
    public string facebook = "";
    public string twitter = "";
    public string instagram = "";
    public string payment_card = "";
    public string country_region_city = "";
    public string country_city = "";
    public SBalanceData balance = new();
    public string linked_users = "";
}
