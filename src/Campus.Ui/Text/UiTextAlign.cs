namespace Campus.Ui.Text;

/// <summary>Horizontal placement of each line inside the text box.</summary>
public enum UiTextAlign
{
    Left,
    Center,
    Right,
}
