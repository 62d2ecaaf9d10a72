namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// Where the desktop's colour-scheme preference comes from. Reading and watching happen off the UI
/// thread; <see cref="Current"/> is the latest value, cheap to read on every frame, which is how the
/// UI thread takes it over.
/// </summary>
public interface IColorSchemeSource
{
    /// <summary>The latest preference; no preference until one was read, and where there is no desktop to ask.</summary>
    DesktopColorScheme Current { get; }

    /// <summary>Starts reading and watching; returns at once. Calling it again does nothing.</summary>
    void Start();
}
