using System.Diagnostics;
using System.Globalization;
using Campus.Desktop.Tests.Running;
using Campus.Desktop.Tests.Window;
using StbImageSharp;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>The executable running on a <see cref="PrivateDesktop"/>: its window found by title, photographed and clicked from outside.</summary>
internal sealed class DesktopApp : IDisposable
{
    private readonly PrivateDesktop _desktop;
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;

    public DesktopApp(PrivateDesktop desktop, string dataDir, params string[] args)
        : this(desktop, dataDir, args, bus: null)
    {
    }

    /// <param name="bus">The session bus the app sees; none when null.</param>
    public DesktopApp(PrivateDesktop desktop, string dataDir, string[] args, string? bus)
    {
        _desktop = desktop;
        _process = PrivateDesktop.Launch(CampusProcess.Executable, [.. args, "--data-dir", dataDir], desktop.Display, redirect: true, bus: bus);
        _output = _process.StandardOutput.ReadToEndAsync();
        _error = _process.StandardError.ReadToEndAsync();
        string? id = null;
        Assert.True(
            PrivateDesktop.WaitFor(() => _process.HasExited || (id = desktop.Capture("xdotool", "search", "--onlyvisible", "--name", "^Campus$").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()) != null, TimeSpan.FromSeconds(20)) && id != null,
            $"the window did not show: {Log}");
        Window = id!;
    }

    public string Window { get; }

    /// <summary>Waits until the top middle of the window shows <paramref name="colour"/>: the app has drawn its screen and runs its frame loop.</summary>
    public void WaitUntilShowing((int R, int G, int B) colour)
    {
        Assert.True(
            PrivateDesktop.WaitFor(
                () =>
                {
                    var p = Picture();
                    var i = ((2 * p.Width) + (p.Width / 2)) * 4;
                    return Math.Abs(p.Data[i] - colour.R) <= 6 && Math.Abs(p.Data[i + 1] - colour.G) <= 6 && Math.Abs(p.Data[i + 2] - colour.B) <= 6;
                },
                TimeSpan.FromSeconds(15)),
            $"the window never showed its screen; {Log}");
    }

    public bool Running => !_process.HasExited;

    public string Log => _process.HasExited ? $"exit {_process.ExitCode}: {_output.Result} {_error.Result}" : "(still running)";

    public ImageResult Picture() => ImageResult.FromMemory(_desktop.Picture(Window), ColorComponents.RedGreenBlueAlpha);

    /// <summary>Keeps a picture of the window with the window checks' pictures, to look at after a failure.</summary>
    public void SavePicture(string name)
    {
        Directory.CreateDirectory(TestScreen.OutputFolder);
        File.WriteAllBytes(Path.Combine(TestScreen.OutputFolder, name), _desktop.Picture(Window));
    }

    /// <summary>The window's content size as the X server has it (what the window manager gave).</summary>
    public (int Width, int Height) Size()
    {
        var shell = _desktop.Run("xdotool", "getwindowgeometry", "--shell", Window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Where the window's content stands on the desktop.</summary>
    public (int X, int Y) Position()
    {
        var shell = _desktop.Run("xdotool", "getwindowgeometry", "--shell", Window);
        int Value(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    public bool WaitForExit(TimeSpan limit) => _process.WaitForExit(limit);

    /// <summary>A press and release at a point of the window, in window pixels.</summary>
    public void Click(int x, int y) =>
        _desktop.Run("xdotool", "mousemove", "--window", Window, Text(x), Text(y), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>The pointer away from the window, so no hover look changes its colours.</summary>
    public void ParkPointer() => _desktop.Run("xdotool", "mousemove", "0", "0");

    public void Resize(int width, int height) => _desktop.Run("xdotool", "windowsize", Window, Text(width), Text(height));

    public void Move(int x, int y) => _desktop.Run("xdotool", "windowmove", Window, Text(x), Text(y));

    public void Minimise() => _desktop.Run("xdotool", "windowminimize", "--sync", Window);

    public void Restore() => _desktop.Run("xdotool", "windowactivate", "--sync", Window);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
