using Campus.App.Tests.EndToEnd;
using Campus.Desktop.Tests.Window;
using StbImageSharp;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// Maximise and restore through a real window manager, signed in to the real companion server: the
/// maximised window on a full HD monitor shows the wide layout, the restored one the portrait layout
/// again, and the open panel, its scroll, the typed text, the caret and the focus survive both (the
/// flow asserts what it can name; the pictures before and after show the same screen).
/// </summary>
public sealed class MaximiseDesktopChecks : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-maximise-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [InlineData(1920, 1080)]
    public void Maximised_the_layout_turns_wide_and_restored_it_turns_back_with_nothing_lost(int screenWidth, int screenHeight)
    {
        using var server = CompanionServer.Start();
        using var desktop = PrivateDesktop.Start([(screenWidth, screenHeight)]);
        var shots = Path.Combine(_data, "shots");
        var flow = Path.Combine(AppContext.BaseDirectory, "Flows", "maximise-restore.flow");
        using var app = new DesktopApp(desktop, _data, "--flow", flow, "--shots", shots, "--window-size", "540x960", "--server", server.ApiRoute);

        var before = Shot(app, shots, "before.png");
        var restoredSize = app.Size();
        Assert.True(before.Width < before.Height, $"the first window is {before.Width}x{before.Height}");

        // Openbox's window menu, as a user maximises from the keyboard; its entry for restoring is another letter.
        Press(desktop, app, "x", () => app.Size().Width == screenWidth);
        var maximised = Shot(app, shots, "maximised.png");
        Assert.True(maximised.Width == screenWidth && maximised.Width > maximised.Height * 1.25f, $"maximised, the app drew {maximised.Width}x{maximised.Height}");

        Press(desktop, app, "e", () => app.Size() == restoredSize);
        var restored = Shot(app, shots, "restored.png");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "the flow did not finish");
        Assert.Contains("flow passed", app.Log, StringComparison.Ordinal);

        // The same panel at the same scroll with the same text: only the caret's blink may differ.
        Assert.Equal((before.Width, before.Height), (restored.Width, restored.Height));
        var changed = Changed(before, restored);
        if (changed >= before.Width * before.Height / 200)
        {
            Keep(shots);
        }

        Assert.True(changed < before.Width * before.Height / 200, $"{changed} pixels differ between the screen before maximising and after restoring");
    }

    /// <summary>Opens the window menu and picks an entry; a key lost on a busy machine is pressed again.</summary>
    private static void Press(PrivateDesktop desktop, DesktopApp app, string entry, Func<bool> done)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            desktop.Run("xdotool", "windowactivate", "--sync", app.Window);
            desktop.Run("xdotool", "key", "--window", app.Window, "alt+space");
            Thread.Sleep(300);
            desktop.Run("xdotool", "key", entry);
            if (PrivateDesktop.WaitFor(done, TimeSpan.FromSeconds(4)))
            {
                return;
            }

            // A menu left open takes the next keys.
            desktop.Run("xdotool", "key", "Escape");
            Thread.Sleep(250);
        }

        Assert.Fail($"the window manager did not take '{entry}' from its window menu: the window is {app.Size()}; {app.Log}");
    }

    /// <summary>Waits for the flow's picture and reads it once it is whole.</summary>
    private static ImageResult Shot(DesktopApp app, string folder, string name)
    {
        var path = Path.Combine(folder, name);
        ImageResult? image = null;
        var read = PrivateDesktop.WaitFor(
            () =>
            {
                if (!app.Running || !File.Exists(path))
                {
                    return !app.Running;
                }

                try
                {
                    image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
                    return true;
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
                {
                    return false;
                }
            },
            TimeSpan.FromSeconds(150));
        if (image == null && app.Running)
        {
            app.SavePicture("maximise-" + name);
        }

        Assert.True(read && image != null, $"the flow never wrote {name}: {app.Log}");
        return image!;
    }

    /// <summary>Keeps the flow's pictures with the window checks' pictures, to look at after a failure.</summary>
    private static void Keep(string shots)
    {
        Directory.CreateDirectory(TestScreen.OutputFolder);
        foreach (var file in Directory.GetFiles(shots))
        {
            File.Copy(file, Path.Combine(TestScreen.OutputFolder, "maximise-" + Path.GetFileName(file)), overwrite: true);
        }
    }

    private static int Changed(ImageResult a, ImageResult b)
    {
        var n = 0;
        for (var i = 0; i < a.Data.Length; i += 4)
        {
            if (Math.Abs(a.Data[i] - b.Data[i]) > 24 || Math.Abs(a.Data[i + 1] - b.Data[i + 1]) > 24 || Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
            {
                n++;
            }
        }

        return n;
    }
}
