/*
 * Runs the .flow scripts found in docs/flows as theory cases, against one companion server shared
 * by the class. A script normally gets a fresh TestApp and is played by a FlowRunner; one whose
 * name starts with "offline-" goes through RunOffline instead. That path first signs in online to
 * fill a data folder, stops the server, plays the script on the same folder, then restarts the
 * server and takes its favourites back. Because the server and its data are shared, whatever a
 * path changes there can reach the flows that run after it.
 */
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Flows;

namespace Campus.App.Tests.EndToEnd;

/// <summary>The UI flows of docs/flows, each from a first start, headless against the real companion server.</summary>
public sealed class FlowEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    /// <summary>
    /// The list is read from the folder, so a new .flow file there becomes a case without a code
    /// change. Only the file name is passed on, which keeps the case names free of machine paths,
    /// and the ordinal sort makes their order the same on each system.
    /// </summary>
    public static TheoryData<string> Flows
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var file in Directory.GetFiles(FlowsFolder, "*.flow").Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetFileName(file));
            }

            return data;
        }
    }

    internal static string FlowsFolder
    {
        get
        {
            // Walks up from the test's build folder until a parent contains docs/flows, so the
            // tests don't depend on the working directory. When the root is passed without a
            // match, dir becomes null and the exception below is thrown.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var flows = Path.Combine(dir.FullName, "docs", "flows");
                if (Directory.Exists(flows))
                {
                    return flows;
                }
            }

            throw new DirectoryNotFoundException("docs/flows not found above " + AppContext.BaseDirectory);
        }
    }

    [Theory]
    [MemberData(nameof(Flows))]
    public async Task The_flow_passes_headless(string flow)
    {
        var script = FlowParser.ParseFile(Path.Combine(FlowsFolder, flow));
        if (flow.StartsWith("offline-", StringComparison.Ordinal))
        {
            await RunOffline(script);
            return;
        }

        using var app = new TestApp(server.ApiRoute, network: new SocketsHttpHandler()).Start();
        var progress = new List<string>();
        // OnStep collects the text of the steps as they are played; the password check at the end
        // reads these lines.
        var runner = new FlowRunner { OutputDirectory = Path.Combine(Path.GetTempPath(), "campus-flow-shots"), OnStep = step => progress.Add(step.ToString()) };
        var result = await runner.RunAsync(app.Host, script);
        // The failure message adds the last ten log lines, as the result alone may not show what
        // the app was doing.
        Assert.True(result.Passed, $"{flow}: {result}{Environment.NewLine}{string.Join(Environment.NewLine, app.Log.Lines.TakeLast(10))}");
        Assert.Empty(app.Host.Errors);

        // What --verbose prints never holds a typed password.
        var passwords = script.Steps.Where(s => s.Kind == FlowStepKind.Type && app.Host.Find<UiTextInput>(s.Target) is { ContentType: UiContentType.Password }).Select(s => s.Value).ToList();
        // The passwords come from the Type steps whose target is a password input in the tree as
        // it stands after the run. A script with no such step gives an empty list and passes.
        Assert.All(progress, line => Assert.DoesNotContain(passwords, p => line.Contains(p, StringComparison.Ordinal)));
    }

    // An offline flow starts on what a signed-in run left: a stored session and the kept copy of
    // today's lessons, the week, the results and two favourites (today's first lesson and the school,
    // marked with their stars); then the server is stopped, and started again afterwards, and the
    // marks made here are taken back, so the server is as the other flows expect it.
    private async Task RunOffline(FlowScript script)
    {
        // Declared outside both apps so that it outlives the first one: the session and kept copy
        // written online are what the offline app starts on.
        using var folder = new Support.TempDataFolder();
        var marked = new List<(string Kind, int Id)>();
        using (var online = new TestApp(devRoute: server.ApiRoute, network: new HttpClientHandler(), folder: folder).Start())
        {
            var h = online.Host;
            await online.Idle();
            h.Tap("r_lang_ok");
            h.Tap("r_open_sign_in");
            h.Type("rSignInPhone", "+38 (050) 123-45-67");
            h.Type("rSignInPassword", "campus-demo");
            h.Tap("r_try_sign_in");
            await online.Idle();
            h.Tap("sProfileTabLessons");
            await online.Idle();
            await Mark(online, "shortStar", marked);
            h.Tap("sBMenuToggleSchools");
            await online.Idle();
            await Mark(online, "s_schools_profile_openStar", marked);
            h.Tap("sBMenuToggleResults");
            await online.Idle();
            h.Tap("sBMenuToggleProfile");
            h.Tap("sProfileBtnOpenFavorite");
            await online.Idle();
            // The placeholder for an empty list must be off, which proves that the marks reached
            // the favourites window before the server goes away.
            Assert.False(online.Host.Node("sProfileFavoritesEmpty").ActiveSelf);
            h.Tap("sProfileBtnCloseFavorite");
            h.Tap("sBMenuToggleSchedule");
            await online.Idle();
            Assert.NotEmpty(online.Lessons.sScheduleList);
            // Waits for the kept copy to settle before this app is disposed and the server
            // stopped; otherwise the offline start could find it incomplete.
            await Campus.App.Controller.Network.KeptCopyController.Settled();
        }

        await server.StopAsync();
        try
        {
            using var app = new TestApp(devRoute: server.ApiRoute, network: new HttpClientHandler(), folder: folder).Start();
            var runner = new FlowRunner { OutputDirectory = Path.Combine(Path.GetTempPath(), "campus-flow-shots") };
            var result = await runner.RunAsync(app.Host, script);
            Assert.True(result.Passed, $"{result}{Environment.NewLine}{string.Join(Environment.NewLine, app.Log.Lines.TakeLast(10))}");
            Assert.Empty(app.Host.Errors);
        }
        finally
        {
            // In a finally block so that a failed flow still leaves a running server for the next
            // cases. The start must come before Unmark, which needs the server to answer.
            await server.StartAsync();
            await Unmark(folder, marked);
        }
    }

    private async Task Unmark(Support.TempDataFolder folder, List<(string Kind, int Id)> marked)
    {
        using var after = new TestApp(devRoute: server.ApiRoute, network: new HttpClientHandler(), folder: folder).Start();
        await after.Idle();
        var favourites = after.App.controller.sFavouritesController;
        foreach (var (kind, id) in marked)
        {
            // Toggle flips the mark, so it may run only for the stars this run marked itself. One
            // that was marked beforehand is not in the list and stays as it was.
            favourites.Toggle(kind, id);
            await after.Idle();
        }

        // Nothing may still be waiting to be sent, or the server would keep a mark that this app
        // shows as removed.
        Assert.Empty(favourites.Pending);
    }

    // Marks the star as a student would, unless an earlier run left it marked.
    private static async Task Mark(TestApp app, string star, List<(string Kind, int Id)> marked)
    {
        var view = app.Host.Find<Campus.App.View.SProfile.SFavouriteStarView>(star) ?? throw new InvalidOperationException("no star " + star);
        if (!view.IsMarked)
        {
            app.Host.Tap(star);
            await app.Idle();
            Assert.True(view.IsMarked);
            // Noted only after the star reads as marked, so that Unmark never toggles one that was
            // not set.
            marked.Add((view.kind, view.Id));
        }
    }
}
