using Campus.App.Controller;
using Campus.App.Controller.Misc;
using Campus.App.View;
using Campus.Ui.Input;

namespace Campus.App.Model;

/// <summary>The application object: model, view registry and dispatcher, all wired in the layout.</summary>
public sealed class MainApplication : MainElement, IFocusCloseHandler
{
    public MainModel model = null!;
    public MainView view = null!;
    public MainController controller = null!;

    // Names the layout gives for a screen reader are language keys, read in the language shown.
    protected override void Start() => Tree!.Accessibility.Lookup = key => LocalizationTable.Find(model, key);

    /// <summary>
    /// Hands the notification to every dispatcher at once, synchronously: whatever it sets off,
    /// nested notifications included, has run when this returns.
    /// </summary>
    public void Notify(string? p_event_path, object? p_target, string[] p_data)
    {
        foreach (var dispatcher in GetAllControllers())
        {
            dispatcher.OnNotification(p_event_path, p_target, p_data);
        }
    }

    /// <summary>Escape on a panel raises the notification its own close or back button raises.</summary>
    public void OnCloseRequested(FocusScope scope, string notification) => Notify(notification, scope, []);

    /// <summary>Every active dispatcher of the loaded UI, in tree order.</summary>
    public MainController[] GetAllControllers()
    {
        var root = Tree?.Root;
        if (root == null)
        {
            return [];
        }

        return [.. root.FindAll<MainController>().Where(c => c.IsActive)];
    }
}
