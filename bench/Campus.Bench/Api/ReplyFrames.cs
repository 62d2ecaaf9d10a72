using System.Diagnostics;
using System.Globalization;
using System.Text;
using Campus.App.Controller.API;
using Campus.Bench.Json;
using Campus.Ui.Testing;

namespace Campus.Bench.Api;

/// <summary>
/// A measured run, not a BenchmarkDotNet one: the app's API controllers in a UI tree run frames on
/// the wall clock, back to back, while large replies arrive from a scripted handler; it reports the
/// longest frames of the UI thread from the request's start until its completion has run. Garbage
/// collections caused by the work off the UI thread pause the frames too and are counted in.
/// <c>dotnet run -c Release --project bench/Campus.Bench -- reply-frames</c>
/// </summary>
internal static class ReplyFrames
{
    private const int Rounds = 7;

    // Of the last round measured: the longest garbage-collection pause inside one frame, and all pauses.
    private static double LongestPause { get; set; }

    private static double Paused { get; set; }

    public static void Run()
    {
        using var tree = new BenchTree();
        var cases = new (string Name, string Body, Func<Action, RequestStep> Start)[]
        {
            ("profile, 1 MB (just below its cap)", BenchBodies.Profile(900 * 1024), done => tree.Student.GetStudent(done)),
            ("today's lessons, 1 MB", ReplyBodies.Today(1024 * 1024), done => tree.Student.GetScheduleToday(done, true)),
            ("today's lessons, 10 MB", ReplyBodies.Today(10 * 1024 * 1024), done => tree.Student.GetScheduleToday(done, true)),
            ("current week, 1 MB", Week(1024 * 1024), done => tree.Week.GetSSchedule(done, true, 1)),
            ("current week, 10 MB", Week(10 * 1024 * 1024), done => tree.Week.GetSSchedule(done, true, 1)),
        };

        Console.WriteLine("reply                                  bytes       frames  longest frame (median of rounds, worst round)  reply to done  longest GC pause in a frame");
        foreach (var (name, body, start) in cases)
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            tree.Http.Fallback = ScriptedReply.Bytes(bytes, "application/json");
            var longest = new List<double>();
            var pauses = new List<double>();
            var frames = 0;
            var total = new List<double>();
            for (var round = 0; round < Rounds + 1; round++)
            {
                var (max, count, elapsed) = Measure(tree, start);
                tree.Model.sScheduleTodResData.Clear();
                tree.Log.Flush();
                if (round == 0)
                {
                    continue; // warm-up: first use of each path
                }

                longest.Add(max);
                pauses.Add(LongestPause);
                total.Add(elapsed);
                frames = count;
            }

            longest.Sort();
            total.Sort();
            pauses.Sort();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{name,-38} {bytes.Length,10:N0}  {frames,6}  {longest[Rounds / 2],8:F2} ms, worst {longest[^1],6:F2} ms  {total[Rounds / 2],12:F1} ms  {pauses[Rounds / 2],8:F2} ms"));
        }
    }

    private static (double Max, int Frames, double Elapsed) Measure(BenchTree tree, Func<Action, RequestStep> start)
    {
        var done = false;
        var clock = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        var step = start(() => done = true);
        tree.Student.StartTask(step);
        var max = frame.Elapsed.TotalMilliseconds;
        var frames = 0;
        var pausedBefore = GC.GetTotalPauseDuration();
        var longestPause = TimeSpan.Zero;
        while (step.State != RequestStepState.Finished)
        {
            var paused = GC.GetTotalPauseDuration();
            frame.Restart();
            tree.Tree.Frame(1 / 60f);
            var took = frame.Elapsed.TotalMilliseconds;
            var pause = GC.GetTotalPauseDuration() - paused;
            longestPause = pause > longestPause ? pause : longestPause;
            max = Math.Max(max, took);
            frames++;
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("the reply never completed");
            }
        }

        if (!done)
        {
            tree.Log.Flush();
            var last = File.ReadLines(tree.Log.FilePath).Select(l => l.Length > 300 ? l[..300] : l).TakeLast(3);
            throw new InvalidOperationException("the reply was not read: " + string.Join(" | ", last));
        }

        LongestPause = longestPause.TotalMilliseconds;
        Paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        return (max, frames, clock.Elapsed.TotalMilliseconds);
    }

    // A week of lessons of about the given size (the week's events are the lessons of today's list).
    private static string Week(int bytes)
    {
        var lessons = ReplyBodies.Today(bytes);
        return "{\"count\":1,\"week\":{\"date_beg\":\"2026-12-21\",\"date_end\":\"2026-12-27\"},\"next_week\":{},\"prev_week\":{},\"events\":"
            + lessons + "}";
    }
}
