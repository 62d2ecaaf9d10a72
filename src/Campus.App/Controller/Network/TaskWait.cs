using Campus.Ui.Tasks;

namespace Campus.App.Controller.Network;

/// <summary>Lets a resumable task wait, without blocking the frame, for work running on the thread pool.</summary>
public sealed class TaskWait(Task task) : IUiWait
{
    public bool IsDone => task.IsCompleted;
}
