namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// Keeps the student's look for the process and across starts. <see cref="Current"/> is read on the UI
/// thread; <see cref="Save"/> takes the new value at once and writes it where it is kept off the UI thread.
/// </summary>
public interface IAppearanceStore
{
    AppearanceSettings Current { get; }

    void Save(AppearanceSettings settings);
}
