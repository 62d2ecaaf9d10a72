using Campus.Ui.Core;

namespace Campus.Ui.Input;

/// <summary>
/// Marks a node as a panel for the keyboard: a screen, a sheet, a drop-down or a dialog. While it is
/// the topmost shown scope, Tab visits only the elements inside it, and Escape raises
/// <see cref="CloseNotification"/>, the notification its own close or back button raises.
/// </summary>
public sealed class FocusScope : UiComponent
{
    /// <summary>What Escape means here: the name of the notification that closes the panel or goes back; none leaves Escape to the focused input.</summary>
    public string? CloseNotification { get; set; }

    /// <summary>Whether the first text input gets the focus when the panel opens.</summary>
    public bool FocusFirstInput { get; set; } = true;

    /// <summary>
    /// The name of the element inside the panel that takes the focus when the panel opens with no
    /// input to focus, so Enter presses it at once (a dialog's main button).
    /// </summary>
    public string? DefaultButton { get; set; }

    /// <summary>
    /// A strip that stays usable over any panel (a banner): never the topmost panel itself, its
    /// elements join the Tab order of whichever panel is.
    /// </summary>
    public bool Overlay { get; set; }

    protected internal override void OnAttached() => Tree?.Focus.ScopesChanged();

    protected internal override void OnEnable() => Tree?.Focus.ScopesChanged();

    protected internal override void OnDisable() => Tree?.Focus.ScopesChanged();

    protected internal override void OnDestroy() => Tree?.Focus.ScopesChanged();
}
