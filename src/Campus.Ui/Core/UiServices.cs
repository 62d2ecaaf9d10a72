using Campus.Ui.Input;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Ui.Core;

/// <summary>What the host gives a loaded UI: its clock, fonts, clipboard and where errors go.</summary>
public sealed class UiServices
{
    public required IUiClock Clock { get; init; }

    public required ITextMeasurer Text { get; init; }

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>One line per error that escaped a handler.</summary>
    public Action<string> ErrorLog { get; init; } = static _ => { };
}
