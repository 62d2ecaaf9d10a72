/*
 * Builds a running, signed-in app for profile tests. Start scripts the replies, stores a session,
 * launches the app and hands out an instance only once the profile page is visible. The other
 * members are shortcuts into the wrapped LayoutApp, which this object owns and disposes.
 */
using Campus.App.Model;
using Campus.App.Tests.Registration;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Headless;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Profile;

/// <summary>
/// The app from its real layout, started with a stored session so it opens the signed-in area at
/// once, against scripted replies for the language list, the profile, the schedule and check-in.
/// </summary>
public sealed class SignedInApp : IDisposable
{
    public const string Api = "/api/v2";

    /// <summary>
    /// The default reply mixes filled and empty links and has one linked user, so both cases appear
    /// on the page. A test that needs another profile passes its own JSON to Start.
    /// </summary>
    public const string Student = """
        {"id":7,"full_name":"Olena Koval","src_jpg":"","email":"olena@example.com","about_me":"I like maths",
         "qr_code":"campus:user:7","phone":"+380671234567","instagram":"https://instagram.example/olena","facebook":"",
         "linkedin":"","twitter":"","country_city":"Ukraine, Lviv","balance":{"value":320.5,"max_value":1000},
         "linked_users":[{"linked_users_id":8,"linked_users_full_name":"Oksana Koval","link_type_name":"Mother"}]}
        """;

    private SignedInApp(LayoutApp app) => Inner = app;

    public LayoutApp Inner { get; }

    public HeadlessHost Host => Inner.Host;

    public ScriptedHttpHandler Http => Inner.Http;

    public MainApplication App => Inner.App;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public static async Task<SignedInApp> Start(string student = Student)
    {
        var app = new LayoutApp();
        app.Http.Route("GET", Api + "/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Http.Route("GET", Api + "/users/self/profile", ScriptedReply.Json(student));
        app.Http.Route("GET", Api + "/users/self/schedule/today", ScriptedReply.Json("[]"));
        foreach (var week in new[] { "prev", "current", "next" })
        {
            // The three weeks get the same empty reply, so a test can tell them apart only by the
            // requested path.
            app.Http.Route("GET", Api + "/users/self/schedule/week/" + week, ScriptedReply.Json("""{"week":{"date_beg":"2026-12-21"},"events":[]}"""));
        }

        // The token must be on disk before Start, as the app opens the profile from the stored
        // session. The routes are registered earlier still, so the first requests already find
        // their replies.
        File.WriteAllText(app.Folder.SessionFile, Replies.Token);
        app.Start();
        await app.Idle();
        Assert.True(app.Host.IsVisible("sProfile"), "the stored session did not open the profile");
        return new SignedInApp(app);
    }

    public void Notify(string name, object? target = null, params string[] data) => App.Notify(name, target, data);

    /// <summary>
    /// True only if the node and all its ancestors are active, so a node under a hidden page counts
    /// as not shown.
    /// </summary>
    public bool Shown(string name) => Host.Node(name).ActiveInHierarchy;

    /// <summary>
    /// Each entry is the method, a space and the path, such as "GET /api/v2/users/self/profile".
    /// The path therefore never begins the string, which is why the filter uses Contains.
    /// </summary>
    public string[] Requested(string pathStart) =>
        [.. Http.Requests.Select(r => r.Method + " " + r.PathAndQuery).Where(r => r.Contains(Api + pathStart, StringComparison.Ordinal))];

    /// <summary>The names of every node shown, for checking that something changed nothing.</summary>
    public string[] ShownNodes() => [.. Host.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.Name)];

    /// <summary>
    /// Fails with the type and node name when the component is missing, so a renamed layout node
    /// gives a readable error.
    /// </summary>
    public T Get<T>(string name)
        where T : UiComponent => Host.Find<T>(name) ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    public void Dispose() => Inner.Dispose();
}
