/*
 * Runs the calls that send the session token against scripted replies and checks what each outcome
 * leaves behind: sign-outs, log lines, model records and completion runs. The tests build a tree
 * with Prepared, script the reply, then await Run, which returns the finished step and the number
 * of completions. The reply has to be scripted before Run, because the request goes out during it.
 * A 401 signs out once, other failures only log, and a success completes once, except that a
 * check-in post completes only on 200.
 */
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class AuthorisedCallTests
{
    public static TheoryData<string> Authorised => ApiCalls.AuthorisedNames();

    /// <summary>
    /// Pairs each authorised call with five failing statuses. 401 is not among them because it also
    /// signs out, which the test for it checks separately.
    /// </summary>
    public static TheoryData<string, int> AuthorisedByFailure()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in ApiCalls.All.Values.Where(c => c.Kind == ApiCalls.Kind.Authorised).Select(c => c.Name))
        {
            foreach (var status in new[] { 400, 403, 404, 500, 503 })
            {
                data.Add(name, status);
            }
        }

        return data;
    }

    /// <summary>
    /// PostCheckIn logs its failures under the same "Get Check In Error: " prefix as GetCheckIn. A
    /// name without an arm falls through to the schedule prefix, so an authorised call with its own
    /// prefix needs an arm here.
    /// </summary>
    private static string ErrorPrefix(string name) => name switch
    {
        "GetStudent" => "Get Student Error: ",
        "GetCheckIn" or "PostCheckIn" => "Get Check In Error: ",
        _ => "Get Schedule Today Error: ",
    };

    /// <summary>
    /// The check-in addresses carry the current lesson's id as schedule_id, so the id is set before
    /// a call runs. The caller owns the returned tree and disposes it.
    /// </summary>
    private static ApiTree Prepared()
    {
        var t = new ApiTree();
        t.Model.SScheduleCurrentCheckInTodResData.id = int.Parse(ApiCalls.Lesson);
        return t;
    }

    [Theory]
    [MemberData(nameof(Authorised))]
    public async Task Unauthorized_signs_out_exactly_once_and_writes_nothing(string name)
    {
        using var t = Prepared();
        // The body holds fields the calls could read, such as id 42 and dialog "OK", so records
        // still at their defaults show that an error body is not stored. The phrase sent is "Token
        // expired", yet the logged error reads "401 Unauthorized": a known status gets its
        // standard phrase.
        t.Http.Fallback = ScriptedReply.Text(401, "{\"id\":42,\"dialog\":\"OK\",\"events\":[]}", "Token expired");
        var call = ApiCalls.All[name];

        var (step, completions) = await call.Run(t);

        Assert.Equal(0, completions);
        Assert.Equal(1, t.SignOuts);
        var seen = Assert.Single(t.Recorder.Log);
        // The one recorded message must go to the object that runs the call, and it carries no
        // data.
        Assert.Same(call.Runner(t), seen.Target);
        Assert.Empty(seen.Data);
        Assert.Contains(ErrorPrefix(name) + "HTTP/1.1 401 Unauthorized", t.Log.Lines);
        Assert.Equal(0, t.Model.studentResData.id);
        Assert.Equal("", t.Model.sScheduleCheckInGetData.dialog);
        Assert.Empty(t.Model.sScheduleTodResData);
        Assert.Empty(t.Errors);
        Assert.Equal(Campus.App.Controller.API.RequestStepState.Finished, step.State);
    }

    [Theory]
    [MemberData(nameof(AuthorisedByFailure))]
    public async Task Other_error_statuses_only_log_one_error_line(string name, int status)
    {
        using var t = Prepared();
        t.Http.Fallback = ScriptedReply.Text(status, "{\"id\":42}");
        var call = ApiCalls.All[name];

        var (step, completions) = await call.Run(t);

        Assert.Equal(0, completions);
        Assert.Equal(0, t.SignOuts);
        // Only the last line is compared, so lines a call writes before its error do not matter
        // here.
        Assert.Equal(ErrorPrefix(name) + step.Request!.Error, t.Log.Lines[^1]);
        Assert.StartsWith($"HTTP/1.1 {status} ", step.Request.Error);
        Assert.Equal(0, t.Model.studentResData.id);
    }

    [Theory]
    [MemberData(nameof(Authorised))]
    public async Task A_dropped_connection_only_logs(string name)
    {
        using var t = Prepared();
        // A dropped connection has no status, so the error text holds no "Unauthorized" and nobody
        // is signed out.
        t.Http.Fallback = ScriptedReply.Dropped();
        var call = ApiCalls.All[name];

        var (step, completions) = await call.Run(t);

        Assert.Equal(0, completions);
        Assert.Equal(0, t.SignOuts);
        Assert.True(step.Request!.IsNetworkError);
        Assert.Equal(ErrorPrefix(name) + step.Request.Error, t.Log.Lines[^1]);
    }

    /// <summary>
    /// The sent phrase counts only where the status has no standard one. So 401 matches despite
    /// "Token expired", 499 matches through the sent "Unauthorized", and 403 does not match
    /// although it was sent that word. The lower-case row shows that the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(401, "Token expired", true)]
    [InlineData(499, "Unauthorized", true)]
    [InlineData(403, "Unauthorized", false)]
    [InlineData(499, "unauthorized", false)]
    public async Task Sign_out_follows_the_error_text_containing_Unauthorized(int status, string phrase, bool signsOut)
    {
        using var t = Prepared();
        t.Http.Fallback = ScriptedReply.Text(status, "", phrase);

        var (step, _) = await ApiCalls.All["GetStudent"].Run(t);

        // The error text is checked first, then the sign-out, so a failure tells whether the text
        // or the reaction to it changed.
        Assert.Equal(signsOut, step.Request!.Error.Contains("Unauthorized", StringComparison.Ordinal));
        Assert.Equal(signsOut ? 1 : 0, t.SignOuts);
    }

    [Fact]
    public async Task Debug_log_lines_of_each_authorised_success_are_exactly_these()
    {
        using var t = Prepared();
        const string profile = "{\"id\":7,\"linked_users\":[{\"linked_users_id\":3}]}";
        const string today = "[]";
        const string week = "{\"count\":0}";
        const string dialog = "{\"dialog\":\"OK\"}";
        const string posted = "{\"ok\":true}";
        t.Reply("GET", "/users/self/profile", ScriptedReply.Json(profile));
        t.Reply("GET", "/users/self/schedule/today", ScriptedReply.Json(today));
        t.Reply("GET", "/users/self/schedule/week/current", ScriptedReply.Json(week));
        t.Reply("GET", "/users/self/checkin?schedule_id=11", ScriptedReply.Json(dialog));
        t.Reply("POST", "/users/self/checkin?schedule_id=11", ScriptedReply.Json(posted));

        // The order of the names matters, because the log of the whole run is compared as one
        // list. The week reply's body appears in none of the expected lines.
        foreach (var name in new[] { "GetStudent", "GetScheduleToday", "GetSSchedule1", "GetCheckIn", "PostCheckIn" })
        {
            var (_, completions) = await ApiCalls.All[name].Run(t);
            Assert.Equal(1, completions);
        }

        Assert.Equal(
            [
                "Get Student Response: " + profile,
                "Try to parse: Campus.App.Data.SProfile.SBalanceData",
                "Get Schedule Today Response: " + today,
                "app.model.SScheduleCurrentCheckInTodResData.id: 11",
                "Get Check In Response: " + dialog,
                "Post Check In Response: " + posted,
                "Status Code: 200",
            ],
            t.Log.Lines);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(201, false)]
    [InlineData(202, false)]
    [InlineData(204, false)]
    [InlineData(299, false)]
    public async Task A_check_in_post_completes_only_on_200_and_logs_both_lines_on_every_success(int status, bool completes)
    {
        using var t = Prepared();
        // A 204 carries no body, so its response line ends right after the prefix.
        var body = status == 204 ? "" : "{\"id\":1}";
        t.Http.Fallback = new ScriptedReply { Status = status, Body = System.Text.Encoding.UTF8.GetBytes(body) };

        var (_, completions) = await ApiCalls.All["PostCheckIn"].Run(t);

        Assert.Equal(completes ? 1 : 0, completions);
        Assert.Equal(["Post Check In Response: " + body, $"Status Code: {status}"], t.Log.Lines);
    }

    /// <summary>
    /// The dialog value is not checked against known ones: "something else" is stored as it came.
    /// Keys missing from "{}" leave both fields as empty strings, and the completion still runs.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"t\",\"dialog\":\"yes-no\",\"message\":\"Check in?\",\"service_name\":\"s\"}", "yes-no", "Check in?")]
    [InlineData("{\"dialog\":\"something else\",\"message\":\"m\"}", "something else", "m")]
    [InlineData("{}", "", "")]
    public async Task A_check_in_fetch_stores_whatever_dialog_it_was_given_and_completes(string body, string dialog, string message)
    {
        using var t = Prepared();
        t.Http.Fallback = ScriptedReply.Json(body);

        var (_, completions) = await ApiCalls.All["GetCheckIn"].Run(t);

        Assert.Equal(1, completions);
        Assert.Equal(dialog, t.Model.sScheduleCheckInGetData.dialog);
        Assert.Equal(message, t.Model.sScheduleCheckInGetData.message);
    }
}
