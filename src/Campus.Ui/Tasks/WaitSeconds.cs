namespace Campus.Ui.Tasks;

/// <summary>Yielded by a task to pause for a time on the host's clock.</summary>
public sealed class WaitSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}
