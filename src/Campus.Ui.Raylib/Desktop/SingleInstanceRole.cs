namespace Campus.Ui.Raylib.Desktop;

/// <summary>What a start became: the one running app, a start that handed over to it, or one on its own without a bus.</summary>
public enum SingleInstanceRole
{
    First,
    HandedOver,
    Alone,
}
