namespace Campus.Ui.Text;

/// <summary>Vertical placement of the block of lines inside the text box.</summary>
public enum UiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
