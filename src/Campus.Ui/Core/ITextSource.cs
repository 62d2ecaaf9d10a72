namespace Campus.Ui.Core;

/// <summary>A component that shows a text (a label, a text input), so hosts and flows can read and find it.</summary>
public interface ITextSource
{
    /// <summary>The text as set, rich-text tags included.</summary>
    string Text { get; }
}
