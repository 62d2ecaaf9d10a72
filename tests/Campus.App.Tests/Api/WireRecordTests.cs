/*
 * Each record type is paired with the exact JSON text that a fresh instance must produce, and one
 * theory checks every pair twice: once for an instance made by its constructor and once for one
 * read from an empty object. Because whole strings are compared, a renamed key, a changed order, a
 * different default or added white space all fail. A separate test covers the sign-up constructor,
 * which the empty records cannot check.
 */
using Campus.App.Data.Registration;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.Ui.Platform.Json;

namespace Campus.App.Tests.Api;

/// <summary>The wire contract: every key, in declared order, with its JSON kind, as an empty record writes it.</summary>
public sealed class WireRecordTests
{
    /// <summary>
    /// Text defaults to an empty string, numbers to 0, lists to [] and nested records to their own
    /// empty form, so null never appears. The two Helper types differ from their converted partners
    /// only in fields held as JSON text: payment_card and linked_users for the student, students
    /// for the schedule, written as \"\" in the helper and [] in the converted record. A new field
    /// needs its key added here at its declared position, in both partners where there are two.
    /// </summary>
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(LanguageData), "{\"id\":0,\"unique_name\":\"\",\"lang_id\":0,\"lang_unique_name\":\"\",\"name\":\"\",\"flag\":\"\"}" },
        { typeof(GenderResData), "{\"id\":0,\"unique_name\":\"\",\"lang_id\":0,\"lang_unique_name\":\"\",\"name\":\"\"}" },
        { typeof(SignInReqData), "{\"login\":\"\",\"password\":\"\"}" },
        { typeof(SignInResData), "{\"jti\":\"\",\"access_token\":\"\",\"refresh_token\":\"\",\"user_id\":0}" },
        { typeof(SignUpReqData), "{\"gender\":\"\",\"users_type\":\"\",\"first_name\":\"\",\"surname\":\"\",\"patronymic\":\"\",\"phone\":\"\",\"email\":\"\",\"birthday\":\"\",\"password\":\"\",\"confirm_password\":\"\"}" },
        { typeof(SignUpResData), "{\"id\":0,\"control_point_id\":0,\"gender_id\":0,\"lang_id\":0,\"users_type_id\":0,\"family_status_id\":0,\"first_name\":\"\",\"surname\":\"\",\"patronymic\":\"\",\"full_name\":\"\",\"lower_full_name\":\"\",\"birthday\":\"\",\"date_register\":\"\",\"active\":0,\"allow_control_point\":[],\"linked_users\":[],\"src_jpg\":\"\",\"ins_timestamp\":\"\",\"upd_timestamp\":\"\"}" },
        { typeof(StudentResDataHelper), "{\"id\":0,\"lang_id\":0,\"lang_unique_name\":\"\",\"company_name\":\"\",\"control_point_name\":\"\",\"first_name\":\"\",\"surname\":\"\",\"patronymic\":\"\",\"full_name\":\"\",\"birthday\":\"\",\"active\":0,\"allow_control_point\":[],\"src_jpg\":\"\",\"email\":\"\",\"about_me\":\"\",\"qr_code\":\"\",\"phone\":\"\",\"linkedin\":\"\",\"facebook\":\"\",\"twitter\":\"\",\"instagram\":\"\",\"payment_card\":\"\",\"country_region_city\":\"\",\"country_city\":\"\",\"balance\":{\"value\":0,\"max_value\":0},\"linked_users\":\"\"}" },
        { typeof(StudentResData), "{\"id\":0,\"lang_id\":0,\"lang_unique_name\":\"\",\"company_name\":\"\",\"control_point_name\":\"\",\"first_name\":\"\",\"surname\":\"\",\"patronymic\":\"\",\"full_name\":\"\",\"birthday\":\"\",\"active\":0,\"allow_control_point\":[],\"src_jpg\":\"\",\"email\":\"\",\"about_me\":\"\",\"qr_code\":\"\",\"phone\":\"\",\"linkedin\":\"\",\"facebook\":\"\",\"twitter\":\"\",\"instagram\":\"\",\"payment_card\":[],\"country_region_city\":\"\",\"country_city\":\"\",\"balance\":{\"value\":0,\"max_value\":0},\"linked_users\":[]}" },
        { typeof(PaymentCardData), "{\"bin\":\"\",\"last4\":\"\",\"name\":\"\"}" },
        { typeof(SBalanceData), "{\"value\":0,\"max_value\":0}" },
        { typeof(SLinkedUserData), "{\"linked_users_id\":0,\"linked_users_short_name\":\"\",\"linked_users_full_name\":\"\",\"link_type_name\":\"\",\"src_jpg\":\"\"}" },
        { typeof(SScheduleTodResDataHelper), "{\"id\":0,\"control_point_id\":0,\"control_point_name\":\"\",\"control_point_address\":\"\",\"room\":\"\",\"teacher_id\":0,\"teacher_name\":\"\",\"src_jpg\":\"\",\"booking_users_id\":0,\"date_event\":\"\",\"time_beg\":\"\",\"time_end\":\"\",\"color\":\"\",\"name\":\"\",\"students\":\"\",\"has_checkin\":false,\"description\":\"\",\"min_age\":0,\"max_age\":0,\"bonus\":0,\"bonus_name\":\"\",\"links\":[]}" },
        { typeof(SScheduleTodResData), "{\"id\":0,\"control_point_id\":0,\"control_point_name\":\"\",\"control_point_address\":\"\",\"room\":\"\",\"teacher_id\":0,\"teacher_name\":\"\",\"src_jpg\":\"\",\"booking_users_id\":0,\"date_event\":\"\",\"time_beg\":\"\",\"time_end\":\"\",\"color\":\"\",\"name\":\"\",\"students\":[],\"has_checkin\":false,\"description\":\"\",\"min_age\":0,\"max_age\":0,\"bonus\":0,\"bonus_name\":\"\",\"links\":[]}" },
        { typeof(SStudentsData), "{\"id\":0,\"src_jpg\":\"\",\"full_name\":\"\",\"short_name\":\"\"}" },
        { typeof(SScheduleResData), "{\"count\":0,\"week\":{\"date_beg\":\"\",\"date_end\":\"\"},\"next_week\":{\"date_beg\":\"\",\"date_end\":\"\"},\"prev_week\":{\"date_beg\":\"\",\"date_end\":\"\"},\"events\":[]}" },
        { typeof(SScheduleCheckInGetData), "{\"type\":\"\",\"dialog\":\"\",\"message\":\"\",\"service_name\":\"\"}" },
        { typeof(SScheduleCheckInPostReqData), "{\"schedule_id\":0,\"date_event\":\"\",\"time_beg\":\"\"}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void An_empty_record_writes_every_key_in_order_and_reads_back_the_same(Type record, string json)
    {
        // Creating the instance from its Type needs a public parameterless constructor, so a
        // record that loses its own cannot stay in the table.
        Assert.Equal(json, JsonRecords.Write(Activator.CreateInstance(record)!));
        // No key is present in the input, so this shows that reading leaves missing fields at
        // their defaults instead of setting them to null.
        Assert.Equal(json, JsonRecords.Write(JsonRecords.Read(record, "{}")));
    }

    [Fact]
    public void The_sign_up_constructor_puts_each_of_its_ten_values_into_the_field_of_that_name()
    {
        // All ten arguments are strings, so the compiler cannot notice two that are swapped. Each
        // value is therefore different, also between similar fields: \"p\" is the patronymic and
        // \"ph\" the phone, \"pw\" the password and \"cpw\" its confirmation.
        var record = new SignUpReqData("g", "u", "f", "s", "p", "ph", "e", "b", "pw", "cpw");

        Assert.Equal(
            "{\"gender\":\"g\",\"users_type\":\"u\",\"first_name\":\"f\",\"surname\":\"s\",\"patronymic\":\"p\",\"phone\":\"ph\",\"email\":\"e\",\"birthday\":\"b\",\"password\":\"pw\",\"confirm_password\":\"cpw\"}",
            JsonRecords.Write(record));
    }
}
