namespace Campus.Ui.Input;

/// <summary>A component that takes keyboard focus (a text input).</summary>
public interface IKeyboardHandler
{
    /// <summary>Whether Tab and Shift+Tab stop here.</summary>
    bool AcceptsTabFocus { get; }

    void OnFocus();

    void OnBlur();

    void OnKey(UiKey key, UiModifiers modifiers);

    void OnText(string text);
}
