/*
 * Collects debug-log lines in memory from construction until Dispose, so create it before running
 * the code whose lines are wanted.
 */
using Campus.Ui.Platform.Diagnostics;

namespace Campus.App.Tests.Api;

/// <summary>Captures this test's debug-log lines until disposed.</summary>
public sealed class CapturedLog : IDisposable
{
    private readonly MemoryDebugLog _log = new();
    private readonly IDisposable _scope;

    public CapturedLog() => _scope = DebugLog.Use(_log);

    public IReadOnlyList<string> Lines => _log.Lines;

    public void Dispose() => _scope.Dispose();
}
