using BenchmarkDotNet.Running;
using Campus.Bench.Api;

if (args is ["reply-frames", ..])
{
    ReplyFrames.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
