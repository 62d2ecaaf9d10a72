/*
 * Covers sign-in, sign-up and the language and gender lists that the registration form uses. The
 * form calls hand their callback a pair of strings, "True" with the body or "False" with the error
 * text, and run no callback when the network fails. The tests also compare the log with what was
 * really sent or received, since passwords and tokens must be blanked there and nowhere else. List
 * fetches complete on any response, even a 500, but keep the old list when no response comes.
 */
using Campus.App.Data.Registration;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class RegistrationCallTests
{
    /// <summary>
    /// The SECRET markers make a leaked token easy to find in the log, and the blanked form
    /// expected there can be compared exactly.
    /// </summary>
    private const string SignInBody = "{\"jti\":\"j-1\",\"access_token\":\"SECRET-ACCESS\",\"refresh_token\":\"SECRET-REFRESH\",\"user_id\":5}";

    [Fact]
    public async Task A_successful_sign_in_passes_True_and_the_exact_body_and_stores_the_session()
    {
        using var t = new ApiTree();
        t.Reply("POST", "/jwts", ScriptedReply.Json(SignInBody));
        // Starts as null, so the comparison below fails if the callback never runs.
        string[]? result = null;

        await t.Run(t.Reg, t.Reg.SignIn(r => result = r));

        Assert.Equal(["True", SignInBody], result!);
        Assert.Equal("SECRET-ACCESS", t.Model.signInResData.access_token);
        Assert.Equal(5, t.Model.signInResData.user_id);
        // The keys stay and only the two token values are emptied, while the callback above
        // received the body unchanged.
        Assert.Equal(
            ["Sign In Response: {\"jti\":\"j-1\",\"access_token\":\"\",\"refresh_token\":\"\",\"user_id\":5}"],
            t.Log.Lines);
    }

    /// <summary>
    /// The reply body holds a complete session, so the kept "token-abc" shows that a refused reply
    /// is not stored. Here a 401 means a failed sign-in and does not sign out, unlike a 401 to an
    /// authorised call.
    /// </summary>
    [Theory]
    [InlineData(401, "HTTP/1.1 401 Unauthorized")]
    [InlineData(422, "HTTP/1.1 422 Unprocessable Content")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public async Task A_refused_sign_in_passes_False_and_the_error_text_keeps_the_token_and_signs_nobody_out(int status, string error)
    {
        using var t = new ApiTree();
        t.Reply("POST", "/jwts", ScriptedReply.Text(status, SignInBody));
        string[]? result = null;

        await t.Run(t.Reg, t.Reg.SignIn(r => result = r));

        Assert.Equal(["False", error], result!);
        Assert.Equal("token-abc", t.Model.signInResData.access_token);
        Assert.Equal(0, t.SignOuts);
        Assert.Equal(["Sign In Error: " + error], t.Log.Lines);
    }

    /// <summary>
    /// A refusal reaches the callback as "False", but a lost connection reaches only the log, so
    /// code that relies on the callback hears nothing in this case.
    /// </summary>
    [Theory]
    [InlineData("SignIn", "Sign In Error: ")]
    [InlineData("SignUp", "Sign Up Error: ")]
    public async Task A_network_failure_gives_the_form_no_result_at_all(string name, string prefix)
    {
        using var t = new ApiTree();
        t.Http.Fallback = ScriptedReply.Dropped();

        var (step, completions) = await ApiCalls.All[name].Run(t);

        Assert.Equal(0, completions);
        Assert.Equal(prefix + step.Request!.Error, t.Log.Lines[^1]);
        Assert.Equal(0, t.SignOuts);
    }

    [Fact]
    public async Task Sign_up_logs_its_request_without_the_passwords_and_its_reply_whole()
    {
        using var t = new ApiTree();
        const string reply = "{\"id\":9,\"first_name\":\"Ann\",\"allow_control_point\":[1,2],\"linked_users\":[]}";
        t.Reply("POST", "/users", ScriptedReply.Json(reply, 200));
        // The quote inside the password is escaped in the JSON, so blanking that stopped at the
        // first quote character would leave a tail of it in the log.
        t.Model.signUpReqData = new("female", "client", "Ann", "Lee", "P", "380", "a@b.c", "1990-01-01", "hunter2\"x", "hunter2\"x");
        string[]? result = null;

        await t.Run(t.Reg, t.Reg.SignUp(r => result = r));

        Assert.Equal(["True", reply], result!);
        Assert.Equal(9, t.Model.signUpResData.id);
        Assert.Equal([1, 2], t.Model.signUpResData.allow_control_point);
        Assert.Equal(
            [
                "Sign Up Request Data: {\"gender\":\"female\",\"users_type\":\"client\",\"first_name\":\"Ann\",\"surname\":\"Lee\",\"patronymic\":\"P\",\"phone\":\"380\",\"email\":\"a@b.c\",\"birthday\":\"1990-01-01\",\"password\":\"\",\"confirm_password\":\"\"}",
                "Sign Up Response: " + reply,
            ],
            t.Log.Lines);
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("hunter2", StringComparison.Ordinal));
        // Blanking applies to the logged text only; the request itself must still carry the
        // password.
        Assert.Contains("hunter2", Assert.Single(t.Http.Requests).BodyText);
    }

    /// <summary>
    /// The rows try a key look-alike inside a string, array and object values, nested tokens, an
    /// escaped key, HTML, and JSON without its closing brace. The last two are not complete JSON,
    /// so there is no blanked text to log, and the raw body must not be logged in its place.
    /// </summary>
    [Theory]
    [InlineData("{\"note\":\"\\\"access_token\\\":\\\"\",\"access_token\":\"SECRET-ACCESS\"}")]
    [InlineData("{\"user_id\":\"x\",\"access_token\":[\"SECRET-ACCESS\"]}")]
    [InlineData("{\"user\":{\"access_token\":\"SECRET-ACCESS\"},\"refresh_token\":{\"v\":\"SECRET-REFRESH\"}}")]
    [InlineData("{\"access\\u005ftoken\":\"SECRET-ACCESS\"}")]
    [InlineData("<html>SECRET-ACCESS</html>")]
    [InlineData("{\"access_token\":\"SECRET-ACCESS\"")]
    public async Task No_token_value_reaches_the_log_whatever_the_sign_in_reply_looks_like(string body)
    {
        using var t = new ApiTree();
        t.Reply("POST", "/jwts", ScriptedReply.Json(body));

        await t.Run(t.Reg, t.Reg.SignIn(_ => { }));

        // A response line is still required, so dropping the line altogether would not pass.
        Assert.NotEmpty(t.Log.Lines);
        Assert.StartsWith("Sign In Response: ", t.Log.Lines[0]);
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_500_to_the_language_list_still_runs_the_completion_with_no_list()
    {
        using var t = new ApiTree();
        // A list is present beforehand, so the null below shows that the unreadable reply cleared
        // it.
        t.Model.languageData = [new LanguageData { unique_name = "en" }];
        t.Reply("GET", "/dc/lang", ScriptedReply.Text(500, "<html><body>Internal error</body></html>"));
        var completions = 0;

        await t.Run(t.Reg, t.Reg.GetLanguages(() => completions++));

        Assert.Equal(1, completions);
        Assert.Null(t.Model.languageData);
        Assert.Single(t.Log.Lines);
        Assert.Equal(0, t.SignOuts);
    }

    /// <summary>
    /// A readable list is taken even from a 500, and a body of "null" gives an empty list. This
    /// differs from an unreadable body, which gives no list at all.
    /// </summary>
    [Theory]
    [InlineData(200, "[{\"id\":1,\"unique_name\":\"en\",\"lang_id\":2,\"lang_unique_name\":\"en\",\"name\":\"English\",\"flag\":\"https://x/en.png\"},{\"unique_name\":\"uk\"}]", 2)]
    [InlineData(200, "[]", 0)]
    [InlineData(500, "[{\"unique_name\":\"en\"}]", 1)]
    [InlineData(500, "null", 0)]
    public async Task The_language_list_replaces_the_previous_one_whatever_the_status(int status, string body, int count)
    {
        using var t = new ApiTree();
        t.Reply("GET", "/dc/lang", ScriptedReply.Json(body, status));
        var completions = 0;

        await t.Run(t.Reg, t.Reg.GetLanguages(() => completions++));

        Assert.Equal(1, completions);
        Assert.Equal(count, t.Model.languageData!.Length);
        // For the empty rows FirstOrDefault gives null and the fallback "en" lets the check pass,
        // so it tests only rows with entries.
        Assert.Equal("en", t.Model.languageData.FirstOrDefault()?.unique_name ?? "en");
        Assert.Empty(t.Log.Lines);
    }

    [Fact]
    public async Task The_language_list_fields_are_read_in_full()
    {
        using var t = new ApiTree();
        // Similar fields get different values, such as 1 and 2 for the ids and "en" and "ua" for
        // the names, so that two swapped fields would show.
        t.Reply("GET", "/dc/lang", ScriptedReply.Json("[{\"id\":1,\"unique_name\":\"en\",\"lang_id\":2,\"lang_unique_name\":\"ua\",\"name\":\"English\",\"flag\":\"https://x/en.png\"}]"));

        await t.Run(t.Reg, t.Reg.GetLanguages(() => { }));

        var entry = Assert.Single(t.Model.languageData!);
        Assert.Equal((1, "en", 2, "ua", "English", "https://x/en.png"), (entry.id, entry.unique_name, entry.lang_id, entry.lang_unique_name, entry.name, entry.flag));
    }

    [Fact]
    public async Task A_gender_list_of_none_gives_an_empty_list_runs_the_completion_and_logs_its_two_lines()
    {
        using var t = new ApiTree();
        // One stale entry is put in first, so an empty list afterwards shows replacement and not
        // mere absence.
        t.Model.genderList = [new GenderResData()];
        t.Reply("GET", "/dc/gender", ScriptedReply.Json("[]"));
        var completions = 0;

        await t.Run(t.Reg, t.Reg.GetGender(() => completions++));

        Assert.Equal(1, completions);
        Assert.Empty(t.Model.genderList!);
        // A successful gender fetch logs two lines, whereas a readable language list logs none.
        Assert.Equal(["Request was sent", "Received: []"], t.Log.Lines);
    }

    [Theory]
    [InlineData("GetLanguages")]
    [InlineData("GetGender")]
    public async Task A_list_fetch_that_gets_no_response_keeps_the_list_and_runs_nothing(string name)
    {
        using var t = new ApiTree();
        // The chained assignment keeps the same reference in the local and the model, which the
        // checks below rely on.
        var languages = t.Model.languageData = [new LanguageData()];
        var genders = t.Model.genderList = [new GenderResData()];
        t.Http.Fallback = ScriptedReply.Dropped();

        var (step, completions) = await ApiCalls.All[name].Run(t);

        Assert.Equal(0, completions);
        Assert.Same(languages, t.Model.languageData);
        Assert.Same(genders, t.Model.genderList);
        Assert.Equal("Error: " + step.Request!.Error, t.Log.Lines[^1]);
        // GetGender writes "Request was sent" even though no response came, so its error is the
        // second line; for GetLanguages it is the only one.
        Assert.Equal(name == "GetGender" ? ["Request was sent", "Error: " + step.Request.Error] : ["Error: " + step.Request.Error], t.Log.Lines);
    }
}
