using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;

namespace Campus.App.View.Misc;

/// <summary>
/// Takes the keyboard while its dialog is open: Enter presses the dialog's main button and Escape
/// its cancel button (or the main one when there is no other).
/// </summary>
public sealed class DialogKeysView : UiComponent, IKeyboardHandler
{
    public UiButton? main;
    public UiButton? cancel;

    public bool AcceptsTabFocus => false;

    public void OnFocus()
    {
    }

    public void OnBlur()
    {
    }

    public void OnKey(UiKey key, UiModifiers modifiers)
    {
        var button = key switch
        {
            UiKey.Enter => main,
            UiKey.Escape => cancel ?? main,
            _ => null,
        };
        if (button is { IsActive: true })
        {
            button.Click();
        }
    }

    public void OnText(string text)
    {
    }

    protected override void OnEnable() => Tree?.Events.SetFocus(this);

    protected override void OnDisable()
    {
        if (Tree?.Events.Focused == this)
        {
            Tree.Events.SetFocus(null);
        }
    }
}
