using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>A small button beside a text input that asks for that input to be emptied.</summary>
public sealed class ClearInputButtonView : MainElement
{
    private static readonly string[] NoData = [];

    public UiTextInput _tmpInputField = null!;

    protected override void Start()
    {
        Node.GetComponent<UiButton>()?.OnClick.AddListener(
            () => app.Notify(SProfileNotifications.s_settings_clear_input, _tmpInputField, NoData));
    }
}
