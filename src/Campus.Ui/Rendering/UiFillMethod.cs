namespace Campus.Ui.Rendering;

/// <summary>How an image is drawn partially, by its fill amount.</summary>
public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
