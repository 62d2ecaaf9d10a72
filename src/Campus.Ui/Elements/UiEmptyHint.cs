using Campus.Ui.Core;

namespace Campus.Ui.Elements;

/// <summary>
/// Shows <see cref="Hint"/> while <see cref="Watch"/> shows nothing: a label without text, or any other
/// node without a shown child (a list whose entries have not arrived yet). Sits on a node that stays
/// shown, since a hidden node gets no updates.
/// </summary>
public sealed class UiEmptyHint : UiComponent
{
    public UiNode? Watch { get; set; }

    public UiNode? Hint { get; set; }

    public bool WatchIsEmpty
    {
        get
        {
            if (Watch == null)
            {
                return false;
            }

            if (Watch.GetComponent<UiLabel>() is { } label)
            {
                return string.IsNullOrEmpty(label.Text);
            }

            foreach (var child in Watch.Children)
            {
                if (child.ActiveSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update(float deltaTime) => Refresh();

    private void Refresh()
    {
        if (Hint != null && Hint.ActiveSelf != WatchIsEmpty)
        {
            Hint.SetActive(WatchIsEmpty);
        }
    }
}
