using System.Reflection;
using Campus.App.Controller;
using Campus.App.Model;
using Campus.App.View;
using Campus.App.View.SSchools;
using Campus.Ui.Core;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Tasks;
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.App.Tests.Support;

/// <summary>
/// The application frame built in code, as the layout builds it: application, model, view,
/// controllers, a recorder, then the dispatcher last so it starts after everything it calls.
/// Real files in a temporary folder.
/// </summary>
public sealed class AppTree : IDisposable
{
    private static readonly StbTextMeasurer Text = new();

    /// <summary>
    /// Settings and time are registered only when given, so services lacks an entry for them
    /// otherwise. A test passes its own files to make storage fail.
    /// </summary>
    public AppTree(AppSettingsOverride? settings = null, TimeProvider? time = null, Action<UiNode>? extra = null, IFileOperations? files = null)
    {
        // Property initialisers run before this body, so Clock, Errors, Folder, Links and Http
        // already exist here.
        var services = new UiServices { Clock = Clock, Text = Text, ErrorLog = Errors.Add }
            .With<IDataFolder>(new LocalDataFolder(Folder.Files))
            .With<IFileOperations>(files ?? new LocalFileOperations())
            .With<ILinkOpener>(Links)
            .With<IWebRequestFactory>(new HttpWebRequestFactory(Http))
            .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources")));
        if (settings != null)
        {
            services.With(settings);
        }

        if (time != null)
        {
            services.With(time);
        }

        Tree = new UiTree(services, _ => Build(extra));
    }

    public TempDataFolder Folder { get; } = new();

    public ManualClock Clock { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    /// <summary>Answers every request the start-up sends; unscripted ones get a 404.</summary>
    public ScriptedHttpHandler Http { get; } = new();

    public List<string> Errors { get; } = [];

    public UiTree Tree { get; }

    public MainApplication App => Tree.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public NotificationRecorder Recorder => Tree.Root.Find<NotificationRecorder>()!;

    /// <summary>
    /// Looked up by node name because the recorder is a MainController too and stands earlier in
    /// the tree.
    /// </summary>
    public MainController Dispatcher => Tree.Root.FindNode("dispatcher")!.GetComponent<MainController>()!;

    /// <summary>Loads the UI, which runs the start-up sequence.</summary>
    public AppTree Start()
    {
        Tree.Load();
        return this;
    }

    /// <summary>
    /// The clock moves first, so code that reads it during the frame sees the new time.
    /// </summary>
    public void Frame(float seconds = 1f / 60)
    {
        Clock.Advance(seconds);
        Tree.Frame(seconds);
    }

    public void Dispose() => Folder.Dispose();

    // Every controller the dispatcher holds and every element the registry names gets a node of its
    // own, so the routes of every area find what they call; the layout's looks are not needed here.
    private static UiNode Build(Action<UiNode>? extra)
    {
        var root = new UiNode("root");
        var appNode = Child(root, "app");
        var application = appNode.AddComponent<MainApplication>();
        var model = appNode.AddComponent<MainModel>();
        var view = appNode.AddComponent<MainView>();

        var dispatcherNode = new UiNode("dispatcher");
        var dispatcher = dispatcherNode.AddComponent<MainController>();
        var controllers = Child(root, "controllers");
        foreach (var field in Wired(typeof(MainController)))
        {
            field.SetValue(dispatcher, Child(controllers, field.Name).AddComponent(New(field.FieldType)));
        }

        var ui = Child(root, "ui");
        var registration = Child(ui, "gRegistration");
        var signedIn = Child(ui, "gStudentProfile");
        signedIn.SetActive(false);
        var main = Child(signedIn, "sMain");
        var parents = new Dictionary<string, UiNode>(StringComparer.Ordinal)
        {
            ["gRegistration"] = ui,
            ["gStudentProfile"] = ui,
            ["sMain"] = signedIn,
            ["sProfile"] = main,
            ["sSchedule"] = main,
            ["sSchools"] = main,
            ["sResults"] = main,
        };
        foreach (var field in typeof(MainView).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var parent = parents.GetValueOrDefault(field.Name) ?? (field.Name.StartsWith('r') ? registration : main);
            var node = parent.Children.FirstOrDefault(n => n.Name == field.Name) ?? Child(parent, field.Name);
            if (field.FieldType == typeof(UiNode))
            {
                field.SetValue(view, node);
            }
            else if (typeof(UiComponent).IsAssignableFrom(field.FieldType) && !field.FieldType.IsAbstract)
            {
                var component = node.AddComponent(New(field.FieldType));
                field.SetValue(view, component);
                if (component is SSchoolsView)
                {
                    WireSubView(component, node);
                }
            }
        }

        Child(root, "recorder").AddComponent<NotificationRecorder>();
        extra?.Invoke(ui);
        root.AddChild(dispatcherNode);

        application.model = model;
        application.view = view;
        application.controller = dispatcher;
        return root;
    }

    // A section's own panels get nodes of their own as well (components are left out: tests look
    // for the one pager or scroll view they add themselves).
    private static void WireSubView(UiComponent subView, UiNode node)
    {
        foreach (var field in subView.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(UiNode)))
        {
            field.SetValue(subView, Child(node, field.Name));
        }
    }

    /// <summary>
    /// The DeclaringType test drops public fields inherited from base classes, which would
    /// otherwise get controllers too.
    /// </summary>
    private static IEnumerable<FieldInfo> Wired(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.DeclaringType == type && typeof(UiComponent).IsAssignableFrom(f.FieldType));

    /// <summary>
    /// Needs a public parameterless constructor; Activator throws for a type without one.
    /// </summary>
    private static UiComponent New(Type type) => (UiComponent)Activator.CreateInstance(type)!;

    private static UiNode Child(UiNode parent, string name)
    {
        var node = new UiNode(name);
        parent.AddChild(node);
        return node;
    }
}
