/*
 * Feeds the API calls success replies they cannot use: unreadable bodies, transfers that stop
 * early and replies over the size limit. Cases pairs the record calls with kinds of bad body, Body
 * builds the text, and the main test fills the model beforehand so that reference checks reveal
 * any replaced record. List fetches behave differently, since an unreadable body clears the list
 * and the completion still runs. Broken-off and oversized transfers count as network failures, so
 * they log an error line and complete nothing.
 */
using System.Text;
using Campus.App.Controller.API;
using Campus.App.Data.Registration;
using Campus.App.Data.SProfile;
using Campus.App.Data.SSchedule;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

/// <summary>Success statuses whose bodies are not what the call reads: logged, no record changes and no completion runs.</summary>
public sealed class BadReplyTests
{
    /// <summary>
    /// The list fetches are tested separately below because they complete even when their body does
    /// not read. A name added here also needs an entry in WrongTypes, or the lookup in Body throws.
    /// </summary>
    private static readonly string[] RecordCalls = ["SignIn", "SignUp", "GetStudent", "GetScheduleToday", "GetSSchedule1", "GetCheckIn"];

    /// <summary>
    /// These are well-formed JSON, so reading fails on a type or shape and not on syntax. In the
    /// GetStudent body the id 7 is fine and only the nested balance value is wrong, yet the whole
    /// record must be refused.
    /// </summary>
    private static readonly Dictionary<string, string> WrongTypes = new()
    {
        ["SignIn"] = "{\"user_id\":\"five\"}",
        ["SignUp"] = "{\"id\":{\"nested\":1}}",
        ["GetStudent"] = "{\"id\":7,\"balance\":{\"value\":\"lots\"}}",
        // A list whose lessons have wrong types keeps the lessons that read (Schedule/BadLessonInputTests); a wrong shape reads as nothing.
        ["GetScheduleToday"] = "{\"id\":1,\"has_checkin\":\"yes\"}",
        ["GetSSchedule1"] = "{\"events\":{\"id\":1}}",
        ["GetCheckIn"] = "{\"dialog\":\"OK\",\"message\":5}",
    };

    /// <summary>
    /// Six calls times five kinds give 30 rows. Rows carry only the name of the kind, so the
    /// megabyte bodies are built when a test runs and not while rows are listed.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var call in RecordCalls)
        {
            data.Add(call, "html");
            data.Add(call, "truncated");
            data.Add(call, "wrong types");
            data.Add(call, "empty");
            data.Add(call, "garbage");
        }

        return data;
    }

    /// <summary>
    /// The truncated lesson list breaks off after one complete lesson, which must not be kept
    /// either. Garbage for GetStudent stops at MaxProfileBytes, because a longer body would be
    /// refused as a network failure and never reach the reader. An unknown kind also falls through
    /// to garbage.
    /// </summary>
    private static string Body(string call, string kind) => kind switch
    {
        "html" => "<!DOCTYPE html><html><head><title>502</title></head><body>[{oops}]</body></html>",
        "truncated" => call == "GetScheduleToday" ? "[{\"id\":1,\"students\":[{\"id\":2}]},{\"id\":" : "{\"id\":1,\"access_token\":\"abc",
        "wrong types" => WrongTypes[call],
        "empty" => "",
        _ => Garbage(call == "GetStudent" ? StudentAPIController.MaxProfileBytes : 10 * 1024 * 1024),
    };

    // Bracket soup with the pairs the array rewrite looks for, so every pass has work to do: 10 MB,
    // or as much as the call accepts at all.
    private static string Garbage(int length)
    {
        // The fixed seed gives the same text on each run with the same runtime, so a failure can
        // be repeated.
        var random = new Random(7);
        // These characters are all ASCII, so the length in characters is also the length in UTF-8
        // bytes, which the size limit depends on.
        const string alphabet = "[{}]\",:\\ab1 ";
        var chars = new char[length];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = alphabet[random.Next(alphabet.Length)];
        }

        return new string(chars);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_body_that_does_not_read_is_logged_and_changes_nothing(string call, string kind)
    {
        using var t = new ApiTree();
        t.Model.SScheduleCurrentCheckInTodResData.id = 11;
        // References are kept so that Assert.Same notices a record swapped for another, even one
        // with equal values. The id or count of 3 marks the records put in here.
        var session = t.Model.signInResData;
        var signUp = t.Model.signUpResData = new SignUpResData { id = 3 };
        var received = t.Model.studentResDataHelper = new StudentResDataHelper { id = 3 };
        var profile = t.Model.studentResData = new StudentResData { id = 3 };
        var todayReceived = t.Model.sScheduleTodResDataHelper = [new SScheduleTodResDataHelper { id = 3 }];
        var week = t.Model.sScheduleResData = new SScheduleResData { count = 3 };
        var dialog = t.Model.sScheduleCheckInGetData = new SScheduleCheckInGetData { dialog = "OK" };
        t.Http.Fallback = ScriptedReply.Bytes(Encoding.UTF8.GetBytes(Body(call, kind)), "text/html");

        var (_, completions) = await ApiCalls.All[call].Run(t);

        Assert.Equal(0, completions);
        Assert.Same(session, t.Model.signInResData);
        // The reference check alone would miss a session object changed in place, so the token is
        // compared as well.
        Assert.Equal("token-abc", t.Model.signInResData.access_token);
        Assert.Same(signUp, t.Model.signUpResData);
        Assert.Same(received, t.Model.studentResDataHelper);
        Assert.Same(profile, t.Model.studentResData);

        // Today's lessons are read as an array, and an array read that fails gives none.
        if (call == "GetScheduleToday")
        {
            Assert.Null(t.Model.sScheduleTodResDataHelper);
        }
        else
        {
            Assert.Same(todayReceived, t.Model.sScheduleTodResDataHelper);
        }

        // This list starts empty, so it also shows that no lesson was taken from a partly readable
        // array.
        Assert.Empty(t.Model.sScheduleTodResData);
        Assert.Same(week, t.Model.sScheduleResData);
        Assert.Same(dialog, t.Model.sScheduleCheckInGetData);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("cannot read", StringComparison.Ordinal));
        Assert.Empty(t.Errors);
        Assert.Equal(0, t.SignOuts);
    }

    [Theory]
    [InlineData("GetStudent", "Get Student Error: ")]
    [InlineData("GetScheduleToday", "Get Schedule Today Error: ")]
    [InlineData("SignIn", "Sign In Error: ")]
    [InlineData("GetCheckIn", "Get Check In Error: ")]
    public async Task A_body_cut_off_mid_transfer_is_a_network_failure(string call, string prefix)
    {
        using var t = new ApiTree();
        t.Model.SScheduleCurrentCheckInTodResData.id = 11;
        // The body is 5018 bytes and only the first 100 arrive. The complete "id":7 is among them,
        // so an id still at 0 below shows that the part received is not read.
        var body = Encoding.UTF8.GetBytes("{\"id\":7,\"name\":\"" + new string('x', 5000) + "\"}");
        t.Http.Fallback = new ScriptedReply { Body = body, TruncateBodyAfter = 100 };

        var (step, completions) = await ApiCalls.All[call].Run(t);

        Assert.Equal(0, completions);
        Assert.True(step.Request!.IsNetworkError);
        Assert.Equal(prefix + step.Request.Error, t.Log.Lines[^1]);
        Assert.Equal(0, t.Model.studentResData.id);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("GetLanguages")]
    [InlineData("GetGender")]
    public async Task A_list_body_that_does_not_read_gives_no_list_and_the_completion_still_runs(string call)
    {
        using var t = new ApiTree();
        t.Http.Fallback = ScriptedReply.Bytes(Encoding.UTF8.GetBytes("{\"Items\":[{\"id\":\"x\"}]}"), "application/json");

        var (_, completions) = await ApiCalls.All[call].Run(t);

        Assert.Equal(1, completions);
        // The list becomes null, neither empty nor the previous one, so whatever runs on
        // completion has to cope with null.
        Assert.Null(call == "GetLanguages" ? t.Model.languageData : t.Model.genderList);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("cannot read", StringComparison.Ordinal));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData("GetLanguages", "Error: ")]
    [InlineData("GetStudent", "Get Student Error: ")]
    public async Task A_reply_larger_than_its_kind_can_be_is_refused_as_a_network_failure(string call, string prefix)
    {
        using var t = new ApiTree();
        var profile = t.Model.studentResData;
        var languages = t.Model.languageData;
        // The run of x alone is 1048576 bytes, exactly the limit, and the JSON around it pushes
        // the body over. The text is well formed, so size is the only ground for refusing it.
        var body = "{\"Items\":[],\"about_me\":\"" + new string('x', 1024 * 1024) + "\"}";
        t.Http.Fallback = ScriptedReply.Bytes(Encoding.UTF8.GetBytes(body), "application/json");

        var (step, completions) = await ApiCalls.All[call].Run(t);

        Assert.Equal(0, completions);
        Assert.True(step.Request!.IsNetworkError);
        Assert.Contains("over the limit of 1048576", step.Request.Error, StringComparison.Ordinal);
        // A single line means the body was refused before any attempt to read it, as there is no
        // "cannot read" line beside the error.
        Assert.Equal(prefix + step.Request.Error, Assert.Single(t.Log.Lines));
        Assert.Same(profile, t.Model.studentResData);
        Assert.Same(languages, t.Model.languageData);
        Assert.Empty(t.Errors);
    }
}
