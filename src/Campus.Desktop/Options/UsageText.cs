namespace Campus.Desktop.Options;

internal static class UsageText
{
    public const string Text = """
        Usage: campus [options]

          --server URL        web API base address, ending in /api/v2 (https; http only for loopback)
          --data-dir DIR      private data folder (default: $XDG_DATA_HOME/campus/files)
          --layout PATH       another layout folder or main file to show
          --headless          run without a window (with --flow: run the flow headless)
          --flow FILE         run a UI flow, exit 1 at the first failing step
          --screenshot FILE   render once the UI is idle, save a PNG, exit
          --bench-frames N    time N frames in the window and the same primitives drawn by plain raylib
                              (after --flow, if given: the flow's own frames are timed as well)
          --verbose           log to stderr as well
          --debug-delay-requests S
                              diagnostic: hold every web request back S seconds (a slow network)
          --help              this text

        Settings also come from appsettings.json next to the executable and from CAMPUS_* variables
        (CAMPUS_SERVER, CAMPUS_DATADIR, CAMPUS_LAYOUT, ...); the command line wins.
        Without a display, run under Xvfb (the ./run script does this) or pass --headless.
        """;
}
