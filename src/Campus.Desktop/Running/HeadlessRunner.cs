/*
 * Builds a headless host from the composer's layout and then takes one of two paths. With a flow
 * file it plays the script and lets FlowReport turn the result into the exit code; without one it
 * runs the UI until idle and judges the load itself.
 */
using Campus.Desktop.Composition;
using Campus.Desktop.Options;
using Campus.Ui.Flows;
using Campus.Ui.Headless;
using Campus.Ui.Markup;

namespace Campus.Desktop.Running;

/// <summary>The app without a window: a flow run headless, or a load that checks the UI comes to rest.</summary>
internal sealed class HeadlessRunner(AppOptions options, UiComposer composer, TextWriter output, TextWriter error)
{
    public async Task<int> RunAsync()
    {
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(composer.Builder, new HeadlessOptions
            {
                Text = composer.Platform.Text,
                Services = s => composer.Platform.Register(s),
                // Without a window, --window-size is the window the flow is laid out for.
                WindowSize = options.WindowWidth > 0 ? new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight) : null,
            });
        }
        catch (LayoutException ex)
        {
            error.WriteLine($"campus: {ex.Message}");
            return ExitCodes.Failed;
        }

        if (options.Flow != null)
        {
            // GetFullPath comes first because a bare file name has no directory part; the output
            // then lands beside the flow file.
            var runner = new FlowRunner
            {
                OutputDirectory = Path.GetDirectoryName(Path.GetFullPath(options.Flow)),
                OnStep = options.Verbose ? step => output.WriteLine($"  line {step.Line}: {step.Source}") : null,
            };
            var result = await runner.RunAsync(host, FlowParser.ParseFile(options.Flow));
            return FlowReport.Print(result, output, error);
        }

        var idle = await host.RunUntilIdle();
        foreach (var e in host.Errors)
        {
            error.WriteLine(e);
        }

        output.WriteLine(idle ? "headless: the UI loaded and came to rest" : "headless: the UI loaded but was still busy");
        // Coming to rest is not enough: an idle UI with even one logged error returns Failed, so a
        // script can rely on the exit code.
        return idle && host.Errors.Count == 0 ? ExitCodes.Ok : ExitCodes.Failed;
    }
}
