using Campus.Ui.Core;

namespace Campus.Ui.Tests.Core;

/// <summary>A text a node shows, without drawing it.</summary>
public sealed class Caption : UiComponent, ITextSource
{
    public string Text { get; set; } = "";
}
