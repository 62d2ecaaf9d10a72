/*
 * Runs the executable in a real window on the display of the test process and checks exit codes,
 * printed lines and the pictures it saves. Pictures go to TestScreen.OutputFolder, which outlives
 * a run, so tests that read them back delete old ones first. They are then decoded to RGBA and
 * compared by pixel. The settings of the app stay in a data folder of this instance, which Dispose
 * removes.
 */
using Campus.Desktop.Tests.Window;
using StbImageSharp;

namespace Campus.Desktop.Tests.Running;

/// <summary>
/// The executable in its window under Xvfb. In the window collection: with no window manager every
/// window opens at the same place, so these must not overlap the other window checks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ExecutableWindowChecks : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-exe-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xunit creates the class anew for each case, so the pointer is parked before every one of
    /// them.
    /// </summary>
    public ExecutableWindowChecks()
    {
        // A pointer left over a button by an input check would show it hovered.
        XdoTool.ParkPointer();
    }

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData("passes.flow", 0, "flow passed (5 steps)")]
    [InlineData("fails.flow", 1, "line 2")]
    public async Task A_flow_in_the_window_exits_by_its_outcome(string flow, int code, string report)
    {
        WindowRequirement.EnsureAvailable();
        var folder = CampusProcess.LayoutFolder("form");
        // The child gets the DISPLAY of the test process, so its window opens on the same screen
        // that the other window checks use.
        var run = await CampusProcess.RunAsync(["--layout", folder, "--flow", Path.Combine(folder, flow)], Environment.GetEnvironmentVariable("DISPLAY"), _data);

        Assert.True(code == run.ExitCode, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        Assert.Contains(report, run.Output + run.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task A_screenshot_of_the_layout_shows_its_colours_where_the_layout_puts_them()
    {
        WindowRequirement.EnsureAvailable();
        Directory.CreateDirectory(TestScreen.OutputFolder);
        var path = Path.Combine(TestScreen.OutputFolder, "exe-form.png");
        // A picture from an earlier run would let the test pass even if nothing was saved now.
        // Deleting a file that is not there is no error, but its folder must exist, hence the
        // order.
        File.Delete(path);
        var run = await CampusProcess.RunAsync(["--layout", CampusProcess.LayoutFolder("form"), "--screenshot", path], Environment.GetEnvironmentVariable("DISPLAY"), _data);

        Assert.True(run.ExitCode == 0, run.Error);
        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Scale 0.5: the button (600×140 at 700 units from the top, centred) is blue, the screen around it #E8ECF2.
        Assert.Equal((0x2F, 0x6F, 0xED), Rgb(png, 270, 350 + 10));
        // The button is 300 pixels wide at this scale and spans x 120 to 420 of 540, so x = 10 is
        // well outside it.
        Assert.Equal((0xE8, 0xEC, 0xF2), Rgb(png, 10, 480));
        Assert.Equal((0xFF, 0xFF, 0xFF), Rgb(png, 60, 70));
    }

    [WindowFact]
    public async Task The_gallery_turns_its_pages_in_the_window_and_each_page_looks_different()
    {
        WindowRequirement.EnsureAvailable();
        var folder = Path.Combine(TestScreen.OutputFolder, "gallery");
        Directory.CreateDirectory(folder);
        var flow = Path.Combine(folder, "gallery-pages.flow");
        // The flow is copied next to where its pictures go, replacing the copy of an earlier run.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Flows", "gallery-pages.flow"), flow, overwrite: true);
        string[] pages = ["gallery-1-text.png", "gallery-2-shapes.png", "gallery-3-controls.png", "gallery-4-lists.png"];
        foreach (var p in pages)
        {
            File.Delete(Path.Combine(folder, p));
        }

        var run = await CampusProcess.RunAsync(["--layout", "Gallery", "--flow", flow, "--shots", folder], Environment.GetEnvironmentVariable("DISPLAY"), _data);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // Decoded pixels are compared, not the files, so a difference in PNG encoding alone does
        // not count as a different page.
        var pixels = pages.Select(p => ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, p)), ColorComponents.RedGreenBlueAlpha).Data).ToList();
        // Each page is compared with the one before it: if a page turn did nothing, two pictures
        // in a row would be equal.
        for (var i = 1; i < pixels.Count; i++)
        {
            Assert.False(pixels[i].AsSpan().SequenceEqual(pixels[i - 1]), $"{pages[i]} shows the same as {pages[i - 1]}");
        }
    }

    [WindowFact]
    public async Task Verbose_shows_the_window_librarys_warnings_but_not_its_info_lines()
    {
        WindowRequirement.EnsureAvailable();
        var path = Path.Combine(TestScreen.OutputFolder, "exe-verbose.png");
        var run = await CampusProcess.RunAsync(["--layout", CampusProcess.LayoutFolder("form"), "--screenshot", path, "--verbose"], Environment.GetEnvironmentVariable("DISPLAY"), _data);

        Assert.True(run.ExitCode == 0, run.Error);
        // This line shows that --verbose took effect; without it, the missing INFO lines would
        // prove nothing.
        Assert.Contains("first frame", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO:", run.Output + run.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task A_flow_without_a_shots_folder_leaves_the_folder_of_the_flow_alone()
    {
        WindowRequirement.EnsureAvailable();
        // The new name makes sure the folder holds nothing but the flow, so that the exact listing
        // below is a fair check.
        var folder = Path.Combine(TestScreen.OutputFolder, "no-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var flow = Path.Combine(folder, "shot.flow");
        File.WriteAllText(flow, "assertVisible card\nscreenshot here.png\n");

        var run = await CampusProcess.RunAsync(["--layout", CampusProcess.LayoutFolder("form"), "--flow", flow], Environment.GetEnvironmentVariable("DISPLAY"), _data);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Equal([flow], Directory.GetFiles(folder));
        // Single fails if the line is missing or printed twice. The rest of the line is the folder
        // the app chose, and Trim also removes a carriage return.
        var line = run.Output.Split('\n').Single(l => l.StartsWith("screenshots in ", StringComparison.Ordinal));
        var shots = line["screenshots in ".Length..].Trim();
        Assert.True(File.Exists(Path.Combine(shots, "here.png")), run.Output);
        // Reached only when all checks passed, so a failure leaves both folders to look at.
        Directory.Delete(shots, recursive: true);
        Directory.Delete(folder, recursive: true);
    }

    private static (int, int, int) Rgb(ImageResult png, int x, int y)
    {
        // Pixels lie row by row with four bytes each. For x = 270, y = 360 and a width of 540 the
        // index is (360 * 540 + 270) * 4 = 778680; the fourth byte, alpha, is ignored.
        var i = ((y * png.Width) + x) * 4;
        return (png.Data[i], png.Data[i + 1], png.Data[i + 2]);
    }
}
