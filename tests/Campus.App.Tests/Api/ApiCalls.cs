/*
 * Describes the server calls as rows of one table, so a test can take a call by name and run it
 * without knowing which controller owns it. A row holds the expected method and path, a delegate
 * that builds the request step, and one that picks the component to run it on. Tests get names
 * from Names, look the row up in All and await its Run against an ApiTree, which pumps frames
 * until the step has finished.
 */
using Campus.App.Controller.API;
using Campus.Ui.Core;

namespace Campus.App.Tests.Api;

/// <summary>Every server call by name, as a table the tests run over.</summary>
public static class ApiCalls
{
    /// <summary>
    /// The check-in paths end in this id, so a test must put the same number in the model's
    /// SScheduleCurrentCheckInTodResData.id before running those rows.
    /// </summary>
    public const string Lesson = "11";

    /// <summary>
    /// ToDictionary throws on a repeated name, so two rows for one path need different names, as
    /// GetScheduleToday and RefreshScheduleToday have.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Call> All = new Call[]
    {
        new("GetLanguages", "GET", "/dc/lang", Kind.PublicList, (t, done) => t.Reg.GetLanguages(done), t => t.Reg),
        new("GetGender", "GET", "/dc/gender", Kind.PublicList, (t, done) => t.Reg.GetGender(done), t => t.Reg),
        new("SignIn", "POST", "/jwts", Kind.PublicPost, (t, done) => t.Reg.SignIn(_ => done()), t => t.Reg),
        new("SignUp", "POST", "/users", Kind.PublicPost, (t, done) => t.Reg.SignUp(_ => done()), t => t.Reg),
        new("GetStudent", "GET", "/users/self/profile", Kind.Authorised, (t, done) => t.Student.GetStudent(done), t => t.Student),
        new("GetScheduleToday", "GET", "/users/self/schedule/today", Kind.Authorised, (t, done) => t.Student.GetScheduleToday(done, false), t => t.Student),
        new("RefreshScheduleToday", "GET", "/users/self/schedule/today", Kind.Authorised, (t, done) => t.Student.GetScheduleToday(done, true), t => t.Student),
        new("GetSSchedule0", "GET", "/users/self/schedule/week/prev", Kind.Authorised, (t, done) => t.Schedule.GetSSchedule(done, false, 0), t => t.Schedule),
        new("GetSSchedule1", "GET", "/users/self/schedule/week/current", Kind.Authorised, (t, done) => t.Schedule.GetSSchedule(done, false, 1), t => t.Schedule),
        new("GetSSchedule2", "GET", "/users/self/schedule/week/next", Kind.Authorised, (t, done) => t.Schedule.GetSSchedule(done, true, 2), t => t.Schedule),
        new("GetCheckIn", "GET", "/users/self/checkin?schedule_id=" + Lesson, Kind.Authorised, (t, done) => t.CheckIn.GetCheckIn(done), t => t.CheckIn),
        new("PostCheckIn", "POST", "/users/self/checkin?schedule_id=" + Lesson, Kind.Authorised, (t, done) => t.CheckIn.PostCheckIn(done), t => t.CheckIn),
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// A null filter keeps all rows.
    /// </summary>
    public static TheoryData<string> Names(Func<Call, bool>? where = null)
    {
        var data = new TheoryData<string>();
        foreach (var call in All.Values.Where(where ?? (_ => true)))
        {
            data.Add(call.Name);
        }

        return data;
    }

    public static TheoryData<string> AuthorisedNames() => Names(c => c.Kind == Kind.Authorised);

    public enum Kind
    {
        PublicList,
        PublicPost,
        Authorised,
    }

    public sealed record Call(string Name, string Method, string Path, Kind Kind, Func<ApiTree, Action, RequestStep> Make, Func<ApiTree, UiComponent> Runner)
    {
        /// <summary>Builds the call, runs it to its end and counts its completions.</summary>
        public async Task<(RequestStep Step, int Completions)> Run(ApiTree tree)
        {
            var completions = 0;
            // The count is read only after the run has finished, so 0 means the completion did not
            // run and 2 would reveal a double call.
            var step = Make(tree, () => completions++);
            await tree.Run(Runner(tree), step);
            return (step, completions);
        }

        public override string ToString() => Name;
    }
}
