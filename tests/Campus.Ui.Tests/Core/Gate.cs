using Campus.Ui.Tasks;

namespace Campus.Ui.Tests.Core;

/// <summary>A wait that a test opens by hand, like a request completing.</summary>
public sealed class Gate : IUiWait
{
    public bool IsDone { get; set; }
}
