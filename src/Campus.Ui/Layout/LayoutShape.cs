namespace Campus.Ui.Layout;

/// <summary>Which arrangement of the same nodes the window's shape calls for.</summary>
public enum LayoutShape
{
    /// <summary>The phone-shaped design, letterboxed in any window.</summary>
    Portrait,

    /// <summary>A window clearly wider than tall: the design's height, and as many units across as the window's aspect gives.</summary>
    Wide,
}
