namespace Campus.Ui.Tasks;

/// <summary>
/// Something a resumable task can yield to wait on; the runner polls <see cref="IsDone"/> once per
/// frame on the UI thread and resumes the task when it turns true.
/// </summary>
public interface IUiWait
{
    bool IsDone { get; }
}
