/*
 * Loads the shipped layout in a headless host and checks that its wiring, start-up values, reload
 * and setting overrides work together. Each test gets its host from Host, finds MainApplication in
 * the tree and follows it to the model, view and controllers. After a reload MainApplication has
 * to be looked up again, because the earlier reference belongs to the old frame.
 */
using Campus.App.Controller;
using Campus.App.Model;
using Campus.App.Tests.Support;
using Campus.Ui.Headless;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Model;

/// <summary>The app as it ships: the real layout files, loaded headless over real files in a temporary folder.</summary>
public sealed class AppLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no cache file passes from one
    /// test to another; Dispose releases the folder afterwards.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    [Fact]
    public void The_layout_wires_the_frame_and_opens_on_the_splash()
    {
        var host = Host();

        var app = host.Root.Find<MainApplication>()!;
        Assert.NotNull(app.model);
        Assert.NotNull(app.view.gRegistration);
        Assert.NotNull(app.view.gStudentProfile);
        Assert.NotNull(app.controller.cacheController);
        Assert.NotNull(app.controller.sessionController);
        Assert.NotNull(app.controller.helpersController);
        Assert.Single(app.GetAllControllers());
        Assert.True(host.IsVisible("rSplash"));
        Assert.Equal("en", app.model.currentLanguage);
        Assert.StartsWith("https://", app.model.devRoute);
        Assert.EndsWith("/api/v2", app.model.devRoute);
        Assert.Equal("/users/self/schedule/week/next", app.model.sScheduleRoutes[2]);
    }

    [Fact]
    public void Every_field_of_the_dispatcher_is_wired_and_it_starts_last()
    {
        var host = Host();

        var dispatcher = host.Root.Find<MainApplication>()!.controller;
        // Inherited fields are left out, since only those MainController declares itself are
        // required to be set by the layout.
        foreach (var field in typeof(MainController).GetFields().Where(f => f.DeclaringType == typeof(MainController)))
        {
            Assert.True(field.GetValue(dispatcher) != null, $"{field.Name} is not wired in the layout");
        }

        // Starting last is checked by position: the dispatcher must be the last component in tree
        // order. A component added after it in the layout breaks this test.
        var components = host.Root.DescendantsAndSelf().SelectMany(n => n.Components).ToList();
        Assert.Same(dispatcher, components[^1]);
    }

    [Fact]
    public void A_reload_builds_a_new_frame_from_the_layout_and_reads_the_files_again()
    {
        var host = Host();
        var first = host.Root.Find<MainApplication>()!;
        first.model.currentLanguage = "uk";
        // Three languages tell the sources apart: "en" is the default, "uk" is only in the old
        // model's memory and "ru" is only in the file. Ending on "ru" shows that the file was read
        // again.
        File.WriteAllText(_folder.CacheFile, """{"cache_date":"","user_language":"ru"}""");

        host.Reload();

        var second = host.Root.Find<MainApplication>()!;
        Assert.NotSame(first, second);
        Assert.Same(second, second.controller.app);
        Assert.Equal("ru", second.model.currentLanguage);
    }

    [Fact]
    public void Settings_given_at_composition_replace_the_layout_values()
    {
        var host = Host(new AppSettingsOverride { DevRoute = "http://127.0.0.1:5080/api/v2", DefaultLanguage = "uk" });

        var model = host.Root.Find<MainApplication>()!.model;
        Assert.Equal("http://127.0.0.1:5080/api/v2", model.devRoute);
        Assert.Equal("uk", model.currentLanguage);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Files are real but live in the temporary folder, and resources come from the test's output
    /// directory. Web requests go to a scripted handler and links to a recording opener, so neither
    /// depends on the machine's network or browser.
    /// </summary>
    private HeadlessHost Host(AppSettingsOverride? settings = null) => new(AppLayout.Builder(), new HeadlessOptions
    {
        Services = s =>
        {
            s.With<IDataFolder>(new LocalDataFolder(_folder.Files))
                .With<IFileOperations>(new LocalFileOperations())
                .With<ILinkOpener>(new RecordingLinkOpener())
                .With<IWebRequestFactory>(new HttpWebRequestFactory(new ScriptedHttpHandler()))
                .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources")));
            // Overrides are registered only when a test passes them; otherwise the layout's own
            // values stand, as the first test expects.
            if (settings != null)
            {
                s.With(settings);
            }
        },
    });
}
