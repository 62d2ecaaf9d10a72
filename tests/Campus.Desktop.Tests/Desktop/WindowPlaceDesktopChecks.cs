/*
 * Checks, in a real window on a private X server, that closing the app records its place and size
 * and that the next start uses them. With no saved text, a first run is moved, resized and closed
 * through the window manager, and a second run on the same data folder must match it. Otherwise
 * the settings file is written by hand before the only run, with a place off the monitor or broken
 * JSON, and the window must open at its default size on the screen.
 */
using System.Globalization;
using Campus.Desktop.Composition;
using Campus.Desktop.Tests.Running;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>The window opens where and as large as it was when closed, unless that place is on no monitor.</summary>
public sealed class WindowPlaceDesktopChecks : IDisposable
{
    private static readonly (int, int, int) ScreenA = (0xF0, 0xDC, 0xC8);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [InlineData(null, 500, 700)]
    [InlineData("""{"x":5000,"y":3000,"width":500,"height":800}""", 417, 743)]
    [InlineData("""{ broken""", 417, 743)]
    public void The_next_start_opens_at_the_place_it_was_closed_at_unless_that_is_off_screen(string? saved, int width, int height)
    {
        using var desktop = PrivateDesktop.Start([(1366, 768)]);
        string[] args = ["--layout", CampusProcess.LayoutFolder("pointer")];
        var file = Path.Combine(_data, DataDirectory.PrivateFolderName, WindowSettingsFile.FileName);
        (int X, int Y) where;
        // A null row makes the app write the file itself; the other rows plant one, so only this
        // branch has a real place to compare.
        if (saved == null)
        {
            // This block ends the first run before the next one starts on the same data folder.
            using (var first = new DesktopApp(desktop, _data, args))
            {
                first.WaitUntilShowing(ScreenA);
                first.Move(200, 10);
                first.Resize(500, 700);
                Assert.True(PrivateDesktop.WaitFor(() => first.Size() == (500, 700), TimeSpan.FromSeconds(5)), "the window manager did not resize the window");
                where = first.Position();
                // The window manager's close, as a user would (Alt+F4 in openbox); on a busy machine the
                // first press can land before the window has the focus, so it is pressed again.
                var closed = false;
                for (var press = 0; press < 3 && !closed; press++)
                {
                    desktop.Run("xdotool", "key", "--window", first.Window, "alt+F4");
                    closed = first.WaitForExit(TimeSpan.FromSeconds(10));
                }

                Assert.True(closed, "the app did not close");
            }

            Assert.True(File.Exists(file), "nothing was remembered");
            (width, height) = (500, 700);
        }
        else
        {
            // The app has not run in this branch, so its private folder has to be made first.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, saved);
            where = (-1, -1);
        }

        using var next = new DesktopApp(desktop, _data, args);
        next.WaitUntilShowing(ScreenA);
        Assert.True(PrivateDesktop.WaitFor(() => next.Size() == (width, height), TimeSpan.FromSeconds(5)), $"opened at {next.Size()}, not {width}x{height}; remembered: {File.ReadAllText(file).ReplaceLineEndings(" ")} log: {string.Join(" | ", Directory.GetFiles(_data, "*.log*", SearchOption.AllDirectories).Select(File.ReadAllText))}");
        if (where.X >= 0)
        {
            Assert.Equal(where, next.Position());
        }
        else
        {
            // The planted 5000,3000 lies beyond the 1366x768 screen, and broken JSON gives no
            // place. Only the top-left corner is checked here.
            var (x, y) = next.Position();
            Assert.True(x is >= 0 and < 1366 && y is >= 0 and < 768, string.Create(CultureInfo.InvariantCulture, $"opened at {x},{y}, off the screen"));
        }
    }
}
