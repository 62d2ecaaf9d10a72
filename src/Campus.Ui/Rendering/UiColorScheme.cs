namespace Campus.Ui.Rendering;

/// <summary>Which of the theme's two palettes is shown.</summary>
public enum UiColorScheme
{
    Light,
    Dark,
}
