namespace Campus.Ui.Tasks;

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IUiClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
