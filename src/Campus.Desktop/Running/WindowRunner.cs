using System.Diagnostics;
using Campus.Desktop.Composition;
using Campus.Desktop.Options;
using Campus.Ui.Flows;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Raylib.Bench;
using Campus.Ui.Raylib.Desktop;
using Campus.Ui.Raylib.Flows;
using Campus.Ui.Raylib.Input;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Running;

/// <summary>
/// The app in its window: shown until closed, or driven by a flow, a screenshot or a frame-time run.
/// The console's writers are asked for when first written to: making the first one loads the
/// culture data (a few milliseconds), which the way to the first frame does not need.
/// </summary>
internal sealed class WindowRunner(AppOptions options, UiComposer composer, Func<TextWriter> openOutput, Func<TextWriter> openError)
{
    /// <summary>How long --screenshot waits for the UI to settle before taking the picture anyway.</summary>
    private const double SettleLimitSeconds = 20;

    /// <summary>A frame longer than two at 60 Hz: a timed flow lists each one.</summary>
    private const double SlowFrameMilliseconds = 33;

    /// <summary>How long the window waits for the bus to say whether another one runs already.</summary>
    private const int ClaimPatienceMilliseconds = 40;

    private TextWriter Output => openOutput();

    private static bool HandedOver(Task<SingleInstanceRole> claim) =>
        claim.IsCompletedSuccessfully && claim.GetAwaiter().GetResult() == SingleInstanceRole.HandedOver;

    private TextWriter Error => openError();

    public int Run()
    {
        RaylibWindowHost host;
        var claim = composer.Platform.InstanceClaim;
        var settings = new WindowSettingsFile(composer.Platform.Folders.Config, composer.Platform.Files, composer.Platform.Log);
        // Beside the window's place: the look the student chose, and the desktop's scheme over its bus.
        composer.Platform.Appearance = new AppearanceSettingsFile(composer.Platform.Folders.Config, composer.Platform.Files, composer.Platform.Log);
        composer.Platform.ColorScheme = new PortalColorScheme(composer.Platform.Bus, composer.Platform.Log);
        composer.Platform.NetworkMonitor = new PortalNetworkMonitor(composer.Platform.Bus, composer.Platform.Log);
        composer.Platform.Notifications = new FreedesktopNotifications(composer.Platform.Bus, composer.Platform.Activations, composer.Platform.Log, icon: Path.Combine(AppContext.BaseDirectory, "campus.png"));
        var asked = options.WindowWidth > 0;
        var window = new RaylibWindowOptions
        {
            Verbose = options.Verbose,
            IconPath = Path.Combine(AppContext.BaseDirectory, "campus.png"),
            FitScreen = !asked,
            Remembered = asked ? null : settings.Read(),
            Width = asked ? options.WindowWidth : WindowSizing.PreferredWidth,
            Height = asked ? options.WindowHeight : WindowSizing.PreferredHeight,
        };
        try
        {
            DisplayProbe.EnsureAvailable();
        }
        catch (NoDisplayException ex)
        {
            // A start that hands over to the running window needs no display of its own.
            if (claim.GetAwaiter().GetResult() == SingleInstanceRole.HandedOver)
            {
                return ExitCodes.Ok;
            }

            Error.WriteLine($"campus: {ex.Message}");
            return ExitCodes.Usage;
        }

        // The layout is built and started while the window library spends its tenth of a second opening
        // the window: the tree touches no window until it is shown.
        var errors = new UiErrorLog();
        var clipboard = new RaylibClipboard();
        var building = Task.Run(() =>
        {
            var built = composer.Tree(clipboard, errors: errors);
            built.Load();
            // One frame with no input lays the tree out and measures its texts, so the first frame in
            // the window only draws.
            built.Frame(0);
            built.BuildDrawList();
            StartupClock.Mark("layout");
            return built;
        });
        // The bus mostly answers before the window would open, and a start that handed over opens none.
        // On a slow bus the window does not wait long: it closes again once the answer says so.
        ((IAsyncResult)claim).AsyncWaitHandle.WaitOne(ClaimPatienceMilliseconds);
        if (HandedOver(claim))
        {
            return ExitCodes.Ok;
        }

        if (options.Url != null)
        {
            composer.Platform.Activations.Post(new DesktopActivation(options.Url));
        }

        try
        {
            host = RaylibWindowHost.Open(window, composer.Platform.Text, errors);
        }
        catch (NoDisplayException ex)
        {
            Error.WriteLine($"campus: {ex.Message}");
            return ExitCodes.Usage;
        }

        StartupClock.Mark("window");
        composer.Platform.Activations.Posted += activation =>
        {
            // A link from a notification opens in the browser; everything else wants the window.
            if (!activation.FromNotification || activation.Url?.StartsWith("campus:", StringComparison.Ordinal) == true)
            {
                host.Raise();
            }
        };
        using (host)
        {
            // Woken on the building thread itself as it finishes, not through another pool thread's turn.
            building.ContinueWith(_ => host.Wake(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            while (!building.IsCompleted && !host.CloseRequested && !HandedOver(claim))
            {
                host.RunFrame();
            }

            if (!building.IsCompleted || HandedOver(claim))
            {
                return ExitCodes.Ok;
            }

            if (building.Exception?.InnerException is LayoutException ex)
            {
                Error.WriteLine($"campus: {ex.Message}");
                return ExitCodes.Failed;
            }

            // Completed: this does not wait.
            var tree = building.GetAwaiter().GetResult();
            host.Tree = tree;
            // Screen readers see the tree once one asks; until then this costs a frame one flag read.
            using var accessibility = new AtSpiBridge(composer.Platform.Bus, composer.Platform.Log);
            accessibility.Attach(tree, host.Wake, WindowTransform.ScreenMap);

            var drawnBefore = host.FramesDrawn;
            host.RunFrame();
            // Timed at its buffer swap, as the bare window program times its own: a frame returns only
            // after the pause to the next one, which is up to a frame interval long when the window drew
            // empty frames while the tree was being built.
            var firstFrame = StartupClock.MillisecondsSinceProcessStart()
                - (host.FramesDrawn > drawnBefore ? Stopwatch.GetElapsedTime(host.LastPresentedAt).TotalMilliseconds : 0);
            composer.Platform.Log.Write($"first frame {firstFrame:0} ms after process start");
            if (options.Verbose)
            {
                Output.WriteLine($"first frame {firstFrame:0} ms after process start ({StartupClock.Summary()}; the frame itself: ui {host.LastFrame.UiMilliseconds:0}, draw {host.LastFrame.RenderMilliseconds:0})");
                StartupWatch.Watch(host, tree, Output);
            }

            if (options.Flow != null)
            {
                // With --bench-frames the flow leads to the screen to time, and its own frames are timed too.
                var code = RunFlow(host, options.Flow, timed: options.BenchFrames > 0);
                if (code != ExitCodes.Ok || (options.Screenshot == null && options.BenchFrames == 0 && options.BenchIdle == 0))
                {
                    return code;
                }
            }

            if (options.BenchFrames > 0)
            {
                return new FrameBench(host, Output).Run(options.BenchFrames, firstFrame);
            }

            if (options.BenchIdle > 0)
            {
                return new IdleBench(host, Output).Run(options.BenchIdle);
            }

            if (options.Screenshot != null)
            {
                return Screenshot(host, options.Screenshot);
            }

            host.Run(() => HandedOver(claim));
            if (HandedOver(claim))
            {
                return ExitCodes.Ok;
            }

            // Only a window the user had in hand is remembered, not one a flow or a measurement opened.
            if (host.Placement is { } place)
            {
                settings.Write(place);
            }

            composer.Platform.Log.Write($"window closed after {host.FramesRun} frames, {host.FramesDrawn} drawn");
            return ExitCodes.Ok;
        }
    }

    private int RunFlow(RaylibWindowHost host, string file, bool timed)
    {
        var frames = new List<double>();
        var slow = new List<string>();
        var started = Stopwatch.StartNew();
        void Record(FrameTiming t)
        {
            frames.Add(t.TotalMilliseconds);
            if (t.TotalMilliseconds > SlowFrameMilliseconds)
            {
                slow.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  frame {frames.Count} at {started.Elapsed.TotalSeconds:0.00} s: ui {t.UiMilliseconds:0.0} ms, draw {t.RenderMilliseconds:0.0} ms"));
            }
        }

        if (timed)
        {
            host.FrameCompleted += Record;
        }

        var script = FlowParser.ParseFile(file);
        // Screenshots go where they were asked for, else to a folder of their own: a flow run to try
        // something must not overwrite pictures kept with the sources.
        var shots = options.Shots != null ? Path.GetFullPath(options.Shots) : Directory.CreateTempSubdirectory("campus-shots-").FullName;
        var runner = new FlowRunner
        {
            OutputDirectory = shots,
            OnStep = options.Verbose ? step => Output.WriteLine($"  line {step.Line}: {step.Source}") : null,
        };
        var result = new WindowFlowHost(host).Run(h => runner.RunAsync(h, script));
        if (timed)
        {
            host.FrameCompleted -= Record;
            Output.WriteLine($"flow frames    {FrameStats.Of(frames)}");
            slow.ForEach(Output.WriteLine);
        }
        if (result == null)
        {
            Error.WriteLine("campus: the window was closed before the flow ended");
            return ExitCodes.Failed;
        }

        if (Directory.Exists(shots) && Directory.EnumerateFileSystemEntries(shots).Any())
        {
            Output.WriteLine($"screenshots in {shots}");
        }
        else if (options.Shots == null)
        {
            Directory.Delete(shots);
        }

        return FlowReport.Print(result, Output, Error);
    }

    private int Screenshot(RaylibWindowHost host, string path)
    {
        var start = composer.Platform.Clock.Now;
        while (!UiSettledProbe.IsSettled(host))
        {
            if (host.CloseRequested)
            {
                return ExitCodes.Failed;
            }

            if (composer.Platform.Clock.Now - start > SettleLimitSeconds)
            {
                Error.WriteLine($"campus: the UI was still busy after {SettleLimitSeconds} s; taking the screenshot anyway");
                break;
            }

            host.RunFrame();
        }

        host.SaveScreenshot(path);
        Output.WriteLine($"screenshot {Path.GetFullPath(path)}");
        return ExitCodes.Ok;
    }
}
