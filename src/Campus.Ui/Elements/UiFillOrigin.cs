namespace Campus.Ui.Elements;

/// <summary>
/// Where a partial fill starts. Horizontal: Left or Right; Vertical: Bottom or Top; Radial360: the
/// side whose middle the sweep starts from (Bottom, Right, Top, Left).
/// </summary>
public enum UiFillOrigin
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}
