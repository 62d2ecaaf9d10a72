/*
 * Names three alignments; Start is zero, so an unset field means Start.
 */
namespace Campus.Ui.Layout;

public enum UiAlign
{
    Start,
    Center,
    End,
}
