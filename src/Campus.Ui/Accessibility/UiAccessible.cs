using Campus.Ui.Core;

namespace Campus.Ui.Accessibility;

/// <summary>
/// What a screen reader should hear about a node where nothing on it says so: a name (a language key
/// where the app looks keys up, else the text itself), a role other than the one derived, a live region
/// that announces itself, or a node that is only decoration.
/// </summary>
public sealed class UiAccessible : UiComponent
{
    /// <summary>The name read out; empty derives it from the node's label, caption or tooltip.</summary>
    public string AccessibleName { get; set; } = "";

    /// <summary>The role to report; None derives it from the node's components.</summary>
    public AccessibleRole Role { get; set; }

    /// <summary>Announces its text when shown and when its text changes.</summary>
    public bool Live { get; set; }

    /// <summary>
    /// The node whose text is this element's caption (a label beside a picker): told as its label, and
    /// the name where the element shows no text of its own. The nearest node of that name is taken.
    /// </summary>
    public string LabelledBy { get; set; } = "";

    /// <summary>Pure decoration: left out of the tree with everything under it.</summary>
    public bool Hidden { get; set; }
}
