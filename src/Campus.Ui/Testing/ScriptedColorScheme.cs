using Campus.Ui.Platform.Desktop;

namespace Campus.Ui.Testing;

/// <summary>A desktop whose colour-scheme preference is set by hand: tests switch it as a user would.</summary>
public sealed class ScriptedColorScheme : IColorSchemeSource
{
    private int _current;

    public DesktopColorScheme Current
    {
        get => (DesktopColorScheme)Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, (int)value);
    }

    public bool Started { get; private set; }

    public void Start() => Started = true;
}
