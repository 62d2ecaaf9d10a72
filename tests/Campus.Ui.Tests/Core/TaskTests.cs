/*
 * Pins down when a task's steps run, what each kind of wait holds it for, and how it ends by
 * finishing, being stopped or failing. Runner builds a tree and hands out the probe that owns the
 * tasks; Steps logs "step i" before each wait and "end" after the last, so _log shows how far a
 * task got. StartTask runs the first step, and t.Frame moves the clock and then the tree to resume
 * it. The test framework makes a new class instance per test, so _log starts empty.
 */
using System.Collections;
using Campus.Ui.Core;
using Campus.Ui.Tasks;
using static Campus.Ui.Tests.Core.TestTree;

namespace Campus.Ui.Tests.Core;

public class TaskTests
{
    /// <summary>
    /// Typed as object so that Steps(NextFrame) passes one null wait; a bare null would be taken as
    /// the params array itself and waits.Length would throw.
    /// </summary>
    private static readonly object? NextFrame = null;
    private readonly List<string> _log = [];

    private static (TestTree Tree, Probe Runner) Runner()
    {
        var t = new TestTree(_ => Node("root", Node("runner")));
        return (t, t["runner"].GetComponent<Probe>()!);
    }

    private IEnumerator Steps(params object?[] waits)
    {
        for (var i = 0; i < waits.Length; i++)
        {
            _log.Add($"step {i}");
            yield return waits[i];
        }

        _log.Add("end");
    }

    [Fact]
    public void The_first_step_runs_inside_StartTask()
    {
        var (_, runner) = Runner();
        runner.StartTask(Steps(NextFrame));
        Assert.Equal(["step 0"], _log);
    }

    [Fact]
    public void A_task_that_never_waits_finishes_inside_StartTask()
    {
        var (t, runner) = Runner();
        // With no waits the loop is skipped, so the first step runs straight to the end and leaves
        // nothing in the scheduler.
        var task = runner.StartTask(Steps());
        Assert.True(task.IsFinished);
        Assert.Equal(0, t.Tree.Scheduler.Count);
    }

    [Fact]
    public void Null_waits_one_frame_and_a_task_resumes_once_per_frame()
    {
        var (t, runner) = Runner();
        runner.StartTask(Steps(NextFrame, NextFrame));
        t.Frame();
        Assert.Equal(["step 0", "step 1"], _log);
        t.Frame();
        Assert.Equal(["step 0", "step 1", "end"], _log);
    }

    [Fact]
    public void WaitSeconds_runs_on_the_host_clock()
    {
        var (t, runner) = Runner();
        runner.StartTask(Steps(new WaitSeconds(2)));
        t.Frame(1.9);
        Assert.Equal(["step 0"], _log);
        t.Frame(0.1);
        Assert.Equal(["step 0", "end"], _log);
    }

    [Fact]
    public void A_zero_wait_still_lasts_until_the_next_frame()
    {
        var (t, runner) = Runner();
        // Starts the task inside a frame, where a zero wait could run out at once; the count check
        // keeps later frames from starting another.
        runner.Node.AddComponent(new Hook { OnUpdate = h => { if (_log.Count == 0) { h.StartTask(Steps(new WaitSeconds(0))); } } });
        t.Frame();
        Assert.Equal(["step 0"], _log);
        t.Frame();
        Assert.Equal(["step 0", "end"], _log);
    }

    [Fact]
    public void An_IUiWait_holds_the_task_until_it_is_done_and_counts_as_outside_the_clock()
    {
        var (t, runner) = Runner();
        var gate = new Gate();
        runner.StartTask(Steps(gate));
        // Even 100 seconds do not end this wait, since the gate's IsDone decides.
        t.Frame(100);
        Assert.Equal(["step 0"], _log);
        Assert.True(t.Tree.Scheduler.HasPendingWaits);
        gate.IsDone = true;
        t.Frame();
        Assert.Equal(["step 0", "end"], _log);
        Assert.False(t.Tree.Scheduler.HasPendingWaits);
    }

    [Fact]
    public void A_wait_already_done_does_not_pause()
    {
        var (_, runner) = Runner();
        runner.StartTask(Steps(new Gate { IsDone = true }));
        Assert.Equal(["step 0", "end"], _log);
    }

    [Fact]
    public void Nested_enumerators_run_to_their_end_first_starting_at_once()
    {
        var (t, runner) = Runner();
        runner.StartTask(Outer());
        Assert.Equal(["outer", "inner 0"], _log);
        // One frame ends Inner's wait and also carries Outer on to its last line, without a
        // further frame in between.
        t.Frame(2);
        Assert.Equal(["outer", "inner 0", "inner end", "outer end"], _log);

        IEnumerator Outer()
        {
            _log.Add("outer");
            yield return Inner();
            _log.Add("outer end");
        }

        IEnumerator Inner()
        {
            _log.Add("inner 0");
            yield return new WaitSeconds(1);
            _log.Add("inner end");
        }
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        var (t, runner) = Runner();
        var gate = new Gate();
        var first = runner.StartTask(Steps(gate));
        runner.StartTask(Waiter(first));
        t.Frame();
        Assert.DoesNotContain("after first", _log);
        gate.IsDone = true;
        t.Frame();
        // The second frame leaves room for the waiter to resume a frame after the first task ends.
        t.Frame();
        Assert.Contains("after first", _log);

        IEnumerator Waiter(UiTask other)
        {
            yield return other;
            _log.Add("after first");
        }
    }

    [Fact]
    public void A_task_dies_with_its_runner_and_lives_on_while_the_runner_is_only_hidden()
    {
        var (t, runner) = Runner();
        var task = runner.StartTask(Steps(NextFrame, NextFrame, NextFrame));
        runner.Node.SetActive(false);
        // The hidden runner's task still moves from step 0 to step 1; after Destroy the next frame
        // adds no step 2.
        t.Frame();
        Assert.Equal(["step 0", "step 1"], _log);
        runner.Node.Destroy();
        t.Frame();
        Assert.True(task.IsFinished);
        Assert.Equal(["step 0", "step 1"], _log);
    }

    private IEnumerator Guarded()
    {
        try
        {
            _log.Add("outer");
            yield return Inner();
        }
        finally
        {
            _log.Add("outer finally");
        }
    }

    private IEnumerator Inner()
    {
        try
        {
            yield return NextFrame;
            yield return NextFrame;
        }
        finally
        {
            _log.Add("inner finally");
        }
    }

    [Fact]
    public void A_dropped_task_runs_its_finally_blocks_innermost_first()
    {
        var (t, runner) = Runner();
        var task = runner.StartTask(Guarded());
        runner.Node.Destroy();
        t.Frame();
        Assert.True(task.IsFinished);
        // Both iterators are paused inside their try blocks, and a paused iterator that is not
        // resumed runs its finally when disposed, so each must be disposed, Inner before Guarded.
        Assert.Equal(["outer", "inner finally", "outer finally"], _log);
    }

    [Fact]
    public void StopAllTasks_stops_only_that_components_tasks()
    {
        var (t, runner) = Runner();
        var other = t.Root.GetComponent<Probe>()!;
        var mine = runner.StartTask(Steps(NextFrame, NextFrame));
        var theirs = other.StartTask(Steps(NextFrame, NextFrame));
        runner.StopAllTasks();
        Assert.True(mine.IsFinished);
        Assert.False(theirs.IsFinished);
    }

    [Fact]
    public void An_error_ends_the_task_and_is_logged_once_the_first_step_is_past()
    {
        var (t, runner) = Runner();
        var task = runner.StartTask(Failing());
        t.Frame();
        Assert.True(task.IsFinished);
        Assert.Single(t.Errors);
        Assert.Contains("late failure", t.Errors[0]);

        static IEnumerator Failing()
        {
            // Waiting once moves the throw out of StartTask and into a frame, so it lands in
            // Errors instead of at the caller.
            yield return null;
            throw new InvalidOperationException("late failure");
        }
    }

    [Fact]
    public void An_error_in_the_first_step_goes_to_the_caller_of_StartTask()
    {
        var (t, runner) = Runner();
        Assert.Throws<InvalidOperationException>(() => runner.StartTask(Failing()));
        Assert.Equal(0, t.Tree.Scheduler.Count);

        static IEnumerator Failing()
        {
            throw new InvalidOperationException("early failure");
#pragma warning disable CS0162
            // Unreachable, but it makes the method an iterator; without it the throw would come
            // from calling Failing, before StartTask had run.
            yield break;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void A_task_started_by_another_task_runs_its_first_step_at_once_and_resumes_next_frame()
    {
        var (t, runner) = Runner();
        runner.StartTask(Starter());
        // Starter resumes here and its new task logs step 0 in the same frame, but that task's own
        // wait lasts until the next one.
        t.Frame();
        Assert.Equal(["starter", "step 0"], _log);
        t.Frame();
        Assert.Equal(["starter", "step 0", "end"], _log);

        IEnumerator Starter()
        {
            yield return null;
            _log.Add("starter");
            runner.StartTask(Steps(NextFrame));
        }
    }
}
