namespace Campus.Ui.Tests.Core;

/// <summary>Lines written by test components' hooks, in the order they ran.</summary>
public sealed class HookLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public List<string> Of(string hook) => Lines.Where(l => l.StartsWith(hook + ":", StringComparison.Ordinal)).Select(l => l[(hook.Length + 1)..]).ToList();

    public void Clear() => Lines.Clear();
}
