using Campus.App.Controller;
using Campus.App.Data.Common;
using Campus.App.Data.Registration;

namespace Campus.App.Tests.Support;

/// <summary>
/// A second dispatcher placed before the real one: it sees every notification as it is raised,
/// with the model as it stands at that moment, and runs no routes.
/// </summary>
public sealed class NotificationRecorder : MainController
{
    public List<Seen> Log { get; } = [];

    public IEnumerable<string?> Names => Log.Select(s => s.Name);

    public override void OnNotification(string? p_event_path, object? p_target, string[] p_data)
    {
        var model = app.model;
        Log.Add(new Seen(p_event_path, p_target, p_data, model.currentLanguage, model.cacheData, model.signInResData));
    }

    // Only the real dispatcher raises the start.
    protected override void Start()
    {
    }

    public sealed record Seen(string? Name, object? Target, string[] Data, string CurrentLanguage, CacheData CacheData, SignInResData Session);
}
