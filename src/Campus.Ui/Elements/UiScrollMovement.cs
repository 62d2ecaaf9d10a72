namespace Campus.Ui.Elements;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum UiScrollMovement
{
    /// <summary>Can be pulled past an end, resisting, and springs back on release.</summary>
    Elastic,

    /// <summary>Stops hard at the ends.</summary>
    Clamped,

    /// <summary>No ends.</summary>
    Unrestricted,
}
