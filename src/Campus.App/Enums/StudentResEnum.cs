namespace Campus.App.Enums;

/// <summary>Holds the kinds of student-record piece an element of the profile can show.</summary>
public static class StudentResEnum
{
    public enum studentResEnum
    {
        full_name = 0,
        profile_short_info = 1,
        src_jpg = 2,
        about_me = 3,
        country_city = 4,
        balance_value = 5,
        payment_card = 6,
        qr_code = 7,
        linked_users = 8,
        linkedin = 9,
        facebook = 10,
        twitter = 11,
        instagram = 12,
        phone = 13,
        email = 14,
        balance_label = 15,
        balance_radial = 16,
    }
}
