using Campus.Desktop.Composition;
using Campus.Desktop.Options;
using Campus.Desktop.Running;

namespace Campus.Desktop;

public static class Program
{
    // Not async: the window runs on this thread to the end, and an async entry point's builder is
    // compiled on the spot before anything else.
    public static int Main(string[] args)
    {
        AppOptions options;
        LayoutLocation layout;
        StartupClock.Mark("main");
        try
        {
            options = AppOptionsReader.Read(args);
            if (options.Help)
            {
                Console.WriteLine(UsageText.Text);
                return ExitCodes.Ok;
            }

            layout = LayoutLocation.Resolve(options.Layout);
        }
        catch (AppOptionsException ex)
        {
            Console.Error.WriteLine($"campus: {ex.Message}\n\n{UsageText.Text}");
            return ExitCodes.Usage;
        }

        StartupClock.Mark("options");
        // Only a start the student made asks for the one window; flows, pictures, timings and headless
        // runs go on their own.
        var interactive = !options.Headless && options.Flow == null && options.Screenshot == null && options.BenchFrames == 0;
        using var platform = new DesktopPlatform(options, layout, claimInstance: interactive);
        var composer = new UiComposer(platform);
        StartupClock.Mark("platform");
        return options.Headless
            ? new HeadlessRunner(options, composer, Console.Out, Console.Error).RunAsync().GetAwaiter().GetResult()
            : new WindowRunner(options, composer, static () => Console.Out, static () => Console.Error).Run();
    }
}
