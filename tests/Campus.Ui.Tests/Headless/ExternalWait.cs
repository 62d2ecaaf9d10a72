using Campus.Ui.Tasks;

namespace Campus.Ui.Tests.Headless;

/// <summary>A wait that ends in real time, off the UI clock, like a reply arriving from a server.</summary>
public sealed class ExternalWait : IUiWait
{
    private readonly Task _task;

    public ExternalWait(int milliseconds)
    {
        _task = Task.Delay(milliseconds);
    }

    public bool IsDone => _task.IsCompleted;
}
