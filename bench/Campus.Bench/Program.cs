/*
 * Dispatches on the first argument: two hand-timed runs start by name, anything else goes to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Campus.Bench.Api;
using Campus.Bench.Ui;

if (args is ["reply-frames", ..])
{
    ReplyFrames.Run();
    return;
}

if (args is ["lesson-frames", ..])
{
    LessonFrames.Run(args.Length > 1 ? [.. args.Skip(1).Select(int.Parse)] : null);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
