using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Data.SProfile;

/// <summary>The profile as the screens use it, with its card and linked-user arrays read.</summary>
public sealed class StudentResData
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
    public PaymentCardData[]? payment_card = [];
    public string country_region_city = "";
    public string country_city = "";
    public SBalanceData balance = new();
    public SLinkedUserData[]? linked_users = [];

    public StudentResData()
    {
    }

    /// <summary>
    /// Reads the two array texts; either one that cannot be read leaves its array absent and the
    /// rest of the profile intact. The balance object is shared with <paramref name="helper"/>.
    /// </summary>
    public StudentResData(StudentResDataHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        id = helper.id;
        lang_id = helper.lang_id;
        lang_unique_name = helper.lang_unique_name;
        company_name = helper.company_name;
        control_point_name = helper.control_point_name;
        first_name = helper.first_name;
        surname = helper.surname;
        patronymic = helper.patronymic;
        full_name = helper.full_name;
        birthday = helper.birthday;
        active = helper.active;
        allow_control_point = helper.allow_control_point;
        src_jpg = helper.src_jpg;
        email = helper.email;
        about_me = helper.about_me;
        qr_code = helper.qr_code;
        phone = helper.phone;
        linkedin = helper.linkedin;
        facebook = helper.facebook;
        twitter = helper.twitter;
        instagram = helper.instagram;

        // An empty card list arrives as [], which stays unrewritten and so reads as no text at all.
        payment_card = string.IsNullOrEmpty(helper.payment_card)
            ? null
            : JsonHelper.FromJson<PaymentCardData>(JsonHelper.FixJson(helper.payment_card));

        country_region_city = helper.country_region_city;
        country_city = helper.country_city;
        DebugLog.Write("Try to parse: " + helper.balance);
        balance = helper.balance;

        // Read without a test, so a profile without linked users leaves a line in the log.
        linked_users = JsonHelper.FromJson<SLinkedUserData>(JsonHelper.FixJson(helper.linked_users));
    }
}
