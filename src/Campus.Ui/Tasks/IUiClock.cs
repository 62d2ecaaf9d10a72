namespace Campus.Ui.Tasks;

/// <summary>The host's clock, in seconds. The window uses real time; tests and headless runs move it themselves.</summary>
public interface IUiClock
{
    double Now { get; }
}
