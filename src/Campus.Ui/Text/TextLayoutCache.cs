namespace Campus.Ui.Text;

/// <summary>A few recent layouts of one element, so a label asked for its size at several widths and drawn every frame lays out each once.</summary>
public sealed class TextLayoutCache
{
    private const int Capacity = 6;
    private readonly List<TextLayout> _items = [];

    /// <summary>How many layouts were built (for tests that check nothing is laid out per frame).</summary>
    public int BuildCount { get; private set; }

    public TextLayout Get(in TextLayoutKey key, ITextMeasurer measurer)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Key.Equals(key))
            {
                return _items[i];
            }
        }

        var layout = TextLayout.Build(key, measurer);
        BuildCount++;
        if (_items.Count >= Capacity)
        {
            _items.RemoveAt(0);
        }

        _items.Add(layout);
        return layout;
    }

    public void Clear() => _items.Clear();
}
