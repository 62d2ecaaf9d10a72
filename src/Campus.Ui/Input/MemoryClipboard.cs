namespace Campus.Ui.Input;

/// <summary>The clipboard of a host without a desktop: kept in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
