/*
 * Follows a single API call from creation to completion, using the student profile fetch as the
 * example. GetStudent only returns a step in the NotBegun state; StartTask runs it as far as the
 * sent request, and frames pumped through the tree resume it once the reply is in. The tests then
 * compare three records that must agree: the completion counter, the shared model and the list of
 * requests the scripted HTTP side received. Replies have to be scripted before StartTask, because
 * the request leaves inside that call.
 */
using Campus.App.Controller.API;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Api;

public sealed class RequestStepTests
{
    [Fact]
    public async Task A_call_sends_nothing_until_started_then_sends_inside_the_start_and_resumes_once()
    {
        using var t = new ApiTree();
        t.Reply("GET", "/users/self/profile", ScriptedReply.Json("{\"id\":7}"));
        var completions = 0;
        var step = t.Student.GetStudent(() => completions++);

        Assert.Equal(RequestStepState.NotBegun, step.State);
        Assert.Null(step.Request);
        // The pause gives a request sent too early time to show up in the list; without it the
        // empty check could pass by being quick.
        await Task.Delay(50);
        Assert.Empty(t.Http.Requests);

        var task = t.Student.StartTask(step);

        // The first step ran inside StartTask: the request is built, has its headers and is in flight.
        Assert.Equal(RequestStepState.Waiting, step.State);
        Assert.NotNull(step.Request);
        Assert.Equal("token-abc", step.Request!.GetRequestHeader("Authorization"));
        // A header can no longer be set, which shows that the request was already sent and not
        // merely built.
        Assert.Throws<InvalidOperationException>(() => step.Request.SetRequestHeader("X", "late"));

        await t.PumpUntil(() => task.IsFinished);
        Assert.Equal(RequestStepState.Finished, step.State);
        Assert.Equal(1, completions);
        Assert.Equal(7, t.Model.studentResData.id);

        // Resuming a finished task does nothing: no second completion, no second model write.
        t.Model.studentResData.id = 99;
        Assert.False(step.MoveNext());
        Assert.False(step.MoveNext());
        Assert.Equal(1, completions);
        // The model still holds the 99 put there by hand; had the finished step run its handler
        // again, the reply's 7 would be back.
        Assert.Equal(99, t.Model.studentResData.id);
        Assert.Single(t.Http.Requests);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public async Task The_reply_is_handled_only_after_the_request_completed_however_many_frames_pass()
    {
        using var t = new ApiTree();
        t.Reply("GET", "/users/self/profile", new ScriptedReply { Status = 200, Body = "{\"id\":3}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(300) });
        var completions = 0;
        var step = t.Student.GetStudent(() => completions++);
        var task = t.Student.StartTask(step);

        // Twenty frames of 1/60 s add up to about 333 ms of frame time, more than the reply's 300
        // ms delay, yet nothing completes. The step waits for the request itself, not for frame
        // time to pass.
        for (var i = 0; i < 20; i++)
        {
            t.Tree.Frame(1f / 60);
        }

        Assert.Equal(0, completions);
        Assert.Equal(RequestStepState.Waiting, step.State);

        // Resumed early by hand, it keeps waiting rather than reading a reply that is not there.
        Assert.True(step.MoveNext());
        // Current still hands out the same request, so the early resume neither replaced it nor
        // sent another.
        Assert.Same(step.Request, step.Current);

        await t.PumpUntil(() => task.IsFinished);
        Assert.Equal(1, completions);
        Assert.Equal(3, t.Model.studentResData.id);
    }

    [Fact]
    public async Task Overlapping_calls_are_handled_in_the_order_they_complete_and_the_last_write_wins()
    {
        using var t = new ApiTree();
        // Queued replies go out in the order requests arrive: the first call gets id 1 after 400
        // ms, the second gets id 2 at once.
        t.Http.Enqueue(new ScriptedReply { Body = "{\"id\":1}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(400) });
        t.Http.Enqueue(new ScriptedReply { Body = "{\"id\":2}"u8.ToArray() });
        var order = new List<int>();
        var slow = t.Student.StartTask(t.Student.GetStudent(() => order.Add(t.Model.studentResData.id)));
        // The second call must not start until the first request has arrived, or the two could
        // swap replies and the expected order would be wrong.
        await t.PumpUntil(() => t.Http.Requests.Count == 1);
        var fast = t.Student.StartTask(t.Student.GetStudent(() => order.Add(t.Model.studentResData.id)));

        await t.PumpUntil(() => slow.IsFinished && fast.IsFinished);

        // Each completion sees its own reply in the model.
        Assert.Equal([2, 1], order);
        // Id 2 was written first and id 1 over it, so the model ends with the older call's reply.
        Assert.Equal(1, t.Model.studentResData.id);
    }

    [Fact]
    public async Task Values_are_read_when_the_request_is_built_not_when_it_completes()
    {
        using var t = new ApiTree();
        t.Reply("GET", "/users/self/profile", new ScriptedReply { Body = "{}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(100) });
        var task = t.Student.StartTask(t.Student.GetStudent(() => { }));
        // StartTask has already built the request, so these three changes come too late for it;
        // the checks below expect the earlier language, token and route.
        t.Model.currentLanguage = "uk";
        t.Model.signInResData.access_token = "later";
        t.Model.devRoute = "https://elsewhere.test/api/v2";

        await t.PumpUntil(() => task.IsFinished);

        var sent = Assert.Single(t.Http.Requests);
        Assert.Equal(ApiTree.BaseRoute + "/users/self/profile", sent.Url);
        Assert.Equal("token-abc", sent.Header("Authorization"));
        Assert.Equal("en", sent.Header("Accept-Language"));
    }

    [Fact]
    public async Task A_task_dropped_with_its_runner_never_handles_its_reply()
    {
        using var t = new ApiTree();
        t.Reply("GET", "/users/self/profile", new ScriptedReply { Body = "{\"id\":5}"u8.ToArray(), Delay = TimeSpan.FromMilliseconds(100) });
        var completions = 0;
        var step = t.Student.GetStudent(() => completions++);
        t.Student.StartTask(step);
        // Destroying the node drops the task but does not stop the request, which still reaches
        // IsDone below. The five extra frames give a surviving task the chance to handle the
        // reply.
        t.Student.Node.Destroy();

        await t.PumpUntil(() => step.Request!.IsDone);
        for (var i = 0; i < 5; i++)
        {
            t.Tree.Frame(1f / 60);
        }

        Assert.Equal(0, completions);
        Assert.Equal(0, t.Model.studentResData.id);
    }
}
