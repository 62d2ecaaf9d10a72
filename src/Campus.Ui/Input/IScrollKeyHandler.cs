namespace Campus.Ui.Input;

/// <summary>Something that scrolls by keys (PageUp, PageDown, Home, End) when no focused input takes them.</summary>
public interface IScrollKeyHandler
{
    /// <summary>Scrolls for the key; false when the key means nothing here.</summary>
    bool OnScrollKey(UiKey key);
}
