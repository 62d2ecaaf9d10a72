namespace Campus.Ui.Input;

/// <summary>
/// A component that pages with arrow or page keys while it is shown (the week's days): the focus
/// manager then leaves those keys to it instead of moving the focus with them.
/// </summary>
public interface IPagingKeyHandler
{
    bool PagesWith(UiKey key, UiModifiers modifiers);
}
