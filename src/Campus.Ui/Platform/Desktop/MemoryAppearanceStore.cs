namespace Campus.Ui.Platform.Desktop;

/// <summary>A look kept for the process only: headless runs, which write nothing the student keeps.</summary>
public sealed class MemoryAppearanceStore(AppearanceSettings? initial = null) : IAppearanceStore
{
    public AppearanceSettings Current { get; private set; } = initial ?? new AppearanceSettings();

    public void Save(AppearanceSettings settings) => Current = settings ?? throw new ArgumentNullException(nameof(settings));
}
