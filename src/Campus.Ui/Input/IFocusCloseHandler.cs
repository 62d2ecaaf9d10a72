namespace Campus.Ui.Input;

/// <summary>A component that turns a panel's close notification into the app's own notification (the app object).</summary>
public interface IFocusCloseHandler
{
    void OnCloseRequested(FocusScope scope, string notification);
}
