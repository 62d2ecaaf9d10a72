/*
 * Pins what the calls put on the wire: method, address, headers in order and body text. One theory
 * runs each call named by ApiCalls and compares the only recorded request with its entry there,
 * while the other tests set model fields first and follow them into a header or body. The scripted
 * replies only let the calls finish; their outcome is not checked here.
 */
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class EndpointTableTests
{
    public static TheoryData<string> Calls => ApiCalls.Names();

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Each_call_sends_its_method_to_its_address_with_its_headers_in_order(string name)
    {
        using var t = new ApiTree();
        // The expected check-in address and the model's lesson id must agree, so both come from
        // ApiCalls.
        t.Model.SScheduleCurrentCheckInTodResData.id = int.Parse(ApiCalls.Lesson);
        t.Http.Fallback = ScriptedReply.Json("{}");
        var call = ApiCalls.All[name];

        await call.Run(t);

        var sent = Assert.Single(t.Http.Requests);
        Assert.Equal(call.Method, sent.Method);
        Assert.Equal(ApiTree.BaseRoute + call.Path, sent.Url);
        // List fetches send no Content-Type, and only calls reaching the default arm send a token.
        // GetLanguages asks for "uk" whatever the current language is.
        var expected = call.Kind switch
        {
            ApiCalls.Kind.PublicList => new[] { ("Accept", "application/json"), ("Accept-Language", name == "GetLanguages" ? "uk" : "en") },
            ApiCalls.Kind.PublicPost => [("Accept", "application/json"), ("Accept-Language", "en"), ("Content-Type", "application/json")],
            _ => [("Authorization", "token-abc"), ("Accept", "application/json"), ("Accept-Language", "en"), ("Content-Type", "application/json")],
        };
        // The pairs are compared as a sequence, so an extra, missing or reordered header fails.
        Assert.Equal(expected, sent.Headers.Select(h => (h.Key, h.Value)).ToArray());
        // The pattern is false for a null body as well as an empty one, so a GET may have either.
        Assert.Equal(call.Method == "POST", sent.Body is { Length: > 0 });
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("")]
    public async Task The_language_list_is_always_asked_for_in_uk_and_the_gender_list_in_the_current_language(string current)
    {
        using var t = new ApiTree();
        // The empty row shows that an empty language is sent as it stands, with no default put in
        // its place.
        t.Model.currentLanguage = current;
        t.Http.Fallback = ScriptedReply.Json("[]");

        await ApiCalls.All["GetLanguages"].Run(t);
        await ApiCalls.All["GetGender"].Run(t);

        Assert.Equal(["uk", current], t.Http.Requests.Select(r => r.Header("Accept-Language")));
    }

    [Fact]
    public async Task The_token_goes_exactly_as_the_sign_in_reply_gave_it()
    {
        using var t = new ApiTree();
        // The double space and the trailing space must survive, so the value may not be trimmed,
        // and no scheme is added in front.
        t.Model.signInResData.access_token = "Bearer  eyJ.x.y ";
        t.Http.Fallback = ScriptedReply.Json("{}");

        await ApiCalls.All["GetStudent"].Run(t);

        Assert.Equal("Bearer  eyJ.x.y ", Assert.Single(t.Http.Requests).Header("Authorization"));
    }

    [Fact]
    public async Task Post_bodies_are_the_compact_json_of_the_model_record_in_declared_order()
    {
        using var t = new ApiTree();
        t.Http.Fallback = ScriptedReply.Json("{}");
        t.Model.signInReqData.login = "380501234567";
        t.Model.signInReqData.password = "pä\"ss";
        // The arguments are positional and follow the order of the JSON keys expected below. The
        // empty patronymic is still written.
        t.Model.signUpReqData = new("male", "client", "Ann", "Lee", "", "+380", "a@b.c", "1990-01-01", "pw1", "pw1");
        var lesson = t.Model.SScheduleCurrentCheckInTodResData;
        lesson.id = 11;
        lesson.date_event = "2026-12-23";
        lesson.time_beg = "09:30";

        await ApiCalls.All["SignIn"].Run(t);
        await ApiCalls.All["SignUp"].Run(t);
        await ApiCalls.All["PostCheckIn"].Run(t);

        Assert.Equal(
            [
                "{\"login\":\"380501234567\",\"password\":\"pä\\\"ss\"}",
                "{\"gender\":\"male\",\"users_type\":\"client\",\"first_name\":\"Ann\",\"surname\":\"Lee\",\"patronymic\":\"\",\"phone\":\"+380\",\"email\":\"a@b.c\",\"birthday\":\"1990-01-01\",\"password\":\"pw1\",\"confirm_password\":\"pw1\"}",
                "{\"schedule_id\":11,\"date_event\":\"2026-12-23\",\"time_beg\":\"09:30\"}",
            ],
            t.Http.Requests.Select(r => r.BodyText));

        // The check-in record is filled in place from the lesson.
        Assert.Equal(11, t.Model.sScheduleCheckInPostReqData.schedule_id);
        Assert.Equal("09:30", t.Model.sScheduleCheckInPostReqData.time_beg);
    }
}
