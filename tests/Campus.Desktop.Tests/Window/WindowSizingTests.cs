/*
 * Checks the arithmetic that places and sizes the desktop window, with plain numbers and no window
 * open: WindowSizing gets work areas, monitors, font sizes and frame extents, and its answers are
 * compared with worked figures. The last theory covers WindowSettingsFile, which keeps the
 * placement between runs, using a real file in a temporary folder and a log that only collects
 * lines. Sizes are width then height, in pixels.
 */
using System.Numerics;
using Campus.Desktop.Composition;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>The window's first size, its remembered place and its smallest size, from the desktop's figures.</summary>
public sealed class WindowSizingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row of a theory, so each case has an empty folder of
    /// its own and no settings file carries over to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("campus-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Where the area is too small, the height is settled first and the width follows from it, both
    /// cut to whole pixels: 400 wide allows 711 tall, and 9/16 of 711 is 399.9, hence 399. A 1 by 1
    /// area still gives 1 by 1, not a width of zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 540, 960)] // room to spare: the preferred size, not the largest
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(1366, 768, 432, 768)] // a laptop: as tall as the work area, 9:16
    [InlineData(1366, 740, 416, 740)] // less a panel
    [InlineData(400, 1000, 399, 711)] // narrow: the width decides
    [InlineData(1, 1, 1, 1)]
    public void The_first_size_is_the_largest_9_by_16_that_fits_or_540_by_960(int areaWidth, int areaHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSizing.FirstSize(new ScreenRect(0, 0, areaWidth, areaHeight)));

    /// <summary>
    /// A placement that is not from memory has -1, -1 as its position and the first size for the
    /// area. The corner case leaves only 36 by 48 pixels on the monitor, too little to use. At a
    /// content scale of 2 the preferred 540 by 960 doubles to 1080 by 1920, if the work area has
    /// room.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, ScreenArea, WindowPlacement, bool> Places => new()
    {
        { "nothing remembered", null, ScreenArea.OneMonitor(1366, 768), new(-1, -1, 432, 768), false },
        { "remembered, on the monitor", new(300, 100, 600, 700), ScreenArea.OneMonitor(1366, 768), new(300, 100, 600, 700), true },
        { "remembered almost off, only a corner on", new(1330, 720, 600, 700), ScreenArea.OneMonitor(1366, 768), new(-1, -1, 432, 768), false },
        { "remembered on a second monitor that is there", new(1500, 50, 540, 960), Two, new(1500, 50, 540, 960), true },
        { "remembered on a monitor since unplugged", new(3000, 50, 540, 960), ScreenArea.OneMonitor(1366, 768), new(-1, -1, 432, 768), false },
        { "remembered larger than the work area", new(0, 0, 2000, 2000), ScreenArea.OneMonitor(1366, 768), new(0, 0, 1366, 768), true },
        { "first size at a 2x content scale", null, ScreenArea.OneMonitor(2400, 2100, 2), new(-1, -1, 1080, 1920), false },
        { "first size at 2x on a small screen", null, ScreenArea.OneMonitor(1366, 768, 2), new(-1, -1, 432, 768), false },
    };

    /// <summary>
    /// Two monitors of 1280 by 1024 side by side, so x 1500 falls on the second one.
    /// </summary>
    private static ScreenArea Two => new(new ScreenRect(0, 0, 2560, 1024), [new ScreenRect(0, 0, 1280, 1024), new ScreenRect(1280, 0, 1280, 1024)], 1);

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_used_only_when_enough_of_it_is_on_a_monitor(string name, WindowPlacement? remembered, ScreenArea area, WindowPlacement expected, bool used)
    {
        var (placement, fromMemory) = WindowSizing.Choose(remembered, area);
        // Compared as one tuple inside Assert.True so that a failure can name the row and show
        // what was chosen.
        Assert.True((expected, used) == (placement, fromMemory), $"{name}: {placement} (remembered: {fromMemory})");
    }

    [Theory]
    [InlineData(30, 1366, 768, 396, 704)] // an 11 px em of 30 units: scale 0.367
    [InlineData(44, 1366, 768, 270, 480)]
    [InlineData(22, 1366, 768, 432, 768)] // would need 540x960: the work area is all there is
    [InlineData(0, 1366, 768, 180, 320)] // no text at all
    public void The_smallest_size_keeps_the_smallest_text_at_11_pixels(float smallestFont, int areaWidth, int areaHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSizing.MinimumSize(smallestFont, new Vector2(1080, 1920), new ScreenRect(0, 0, areaWidth, areaHeight)));

    /// <summary>
    /// Text of 24 units at 11 pixels asks for a scale of 0.458, or 495 by 880, more than the area
    /// holds. The width then decides: 417 × 16/9 is 741.3, cut to 741, two short of the area's
    /// height.
    /// </summary>
    [Fact]
    public void The_smallest_size_never_exceeds_the_first_window_the_desktop_gave() =>
        Assert.Equal((417, 741), WindowSizing.MinimumSize(24, new Vector2(1080, 1920), new ScreenRect(0, 0, 417, 743)));

    /// <summary>
    /// The frame takes 1 pixel on each side, 20 above and 5 below, and the result is the corner of
    /// the content inside it. In the first row 1366 - 417 - 2 leaves 947, half is 473, plus the 1
    /// pixel border gives 474; vertically 743 + 25 fills all 768, so the top is 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1366, 768, 417, 743, 474, 20)] // openbox's frame fills the laptop's height exactly
    [InlineData(0, 0, 1920, 1080, 540, 960, 690, 67)]
    [InlineData(0, 30, 1366, 738, 401, 713, 482, 50)] // below a top panel
    [InlineData(0, 0, 1366, 768, 500, 800, 433, 20)] // taller than the screen: the title bar stays on it
    public void The_first_window_is_centred_with_its_frame_in_the_work_area(int x, int y, int w, int h, int width, int height, int left, int top) =>
        Assert.Equal((left, top), WindowSizing.Centred(new ScreenRect(x, y, w, h), new FrameExtents(1, 1, 20, 5), width, height));

    [Theory]
    [InlineData("""{"x":10,"y":20,"width":540,"height":960}""", true)]
    [InlineData("not json", false)]
    [InlineData("""{"x":10,"y":20}""", false)]
    [InlineData("""{"x":10,"y":20,"width":0,"height":960}""", false)]
    [InlineData("""{"x":"far","y":20,"width":540,"height":960}""", false)]
    [InlineData("""[1,2,3]""", false)]
    public void The_settings_file_gives_back_what_was_saved_and_shrugs_off_anything_else(string content, bool usable)
    {
        var log = new Lines();
        var file = new WindowSettingsFile(_folder, new LocalFileOperations(), log);
        File.WriteAllText(file.Path, content);

        var place = file.Read();

        Assert.Equal(usable ? new WindowPlacement(10, 20, 540, 960) : null, place);
        // Unusable content gives null and exactly one log line, not an exception. The count is
        // taken before the write and second read below, so it speaks for the first read only.
        Assert.Equal(usable ? 0 : 1, log.Written.Count);
        // Writing must work over a broken file too, and a negative position has to survive the
        // round trip.
        file.Write(new WindowPlacement(-5, 7, 600, 800));
        Assert.Equal(new WindowPlacement(-5, 7, 600, 800), file.Read());
    }

    /// <summary>
    /// Keeps the lines in memory so the check can count them.
    /// </summary>
    private sealed class Lines : IDebugLog
    {
        public List<string> Written { get; } = [];

        public void Write(string line) => Written.Add(line);
    }
}
