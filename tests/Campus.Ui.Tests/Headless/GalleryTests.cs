/*
 * Loads the gallery layout from the test output directory into a headless host and uses it as a
 * person would, by tapping, typing and dragging. Each test makes its own host, opens a page by its
 * dot and lets UI time pass before it checks the result. Each also ends by requiring that the host
 * collected no errors.
 */
using Campus.Ui.Elements;
using Campus.Ui.Gallery;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Rendering;

namespace Campus.Ui.Tests.Headless;

public class GalleryTests
{
    /// <summary>
    /// The path starts at the directory of the running tests, so the gallery files must be present
    /// there.
    /// </summary>
    private static HeadlessHost Gallery() => HeadlessHost.FromLayout(
        new LayoutOptions { BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Gallery"), Textures = GalleryPictures.Resolve },
        "gallery.xml");

    [Fact]
    public async Task The_gallery_loads_starts_and_draws_every_page_without_errors()
    {
        var host = Gallery();
        Assert.True(await host.RunUntilIdle());
        Assert.Empty(host.Errors);

        var kinds = host.Root.DescendantsAndSelf().SelectMany(n => n.Components).Select(c => c.GetType()).ToHashSet();
        // GetType gives the exact type, so a subclass in the gallery would not count for its base
        // class here.
        Type[] every = [typeof(UiLabel), typeof(UiBox), typeof(UiImage), typeof(UiButton), typeof(UiToggle), typeof(UiToggleGroup), typeof(UiTextInput), typeof(UiScrollView), typeof(UiPager), typeof(UiPageIndicator), typeof(UiPullRefresh)];
        Assert.All(every, k => Assert.Contains(k, kinds));

        foreach (var dot in new[] { "dotShapes", "dotControls", "dotLists", "dotText" })
        {
            host.Tap(dot);
            host.Advance(1);
            Assert.True(host.IsOn(dot), dot);
            // More than 10 draw commands are required, so a page that opens but stays almost blank
            // fails; the dot's name tells which one.
            Assert.True(host.Draw().Count > 10, dot);
        }

        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_gallery_controls_respond()
    {
        var host = Gallery();
        host.Tap("dotControls");
        host.Advance(1);

        // The tap finds its target by the visible text, while the state is read by node name.
        // Turning on groupWeek has to turn off groupDay.
        Assert.True(host.Tap("Week").Reaches);
        Assert.True(host.IsOn("groupWeek"));
        Assert.False(host.IsOn("groupDay"));
        Assert.True(host.Type("inputPhone", "9991234567"));
        Assert.True(host.Type("inputPassword", "secret"));
        Assert.Equal("secret", host.TextOf("inputPassword"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_gallery_list_clips_its_rows_and_scrolls()
    {
        var host = Gallery();
        host.Tap("dotLists");
        host.Advance(1);
        var before = host.Node("row24").ScreenRect.Y;
        host.Drag("row10", new System.Numerics.Vector2(0, -600));
        host.Advance(2);
        // Dragging up by 600 must move the row by more than 300; the wide margin keeps the test
        // free of the exact scroll distance.
        Assert.True(host.Node("row24").ScreenRect.Y < before - 300);
        var commands = host.Draw().Commands.ToArray();
        Assert.Contains(commands, c => c.Kind == DrawKind.PushClip);
        Assert.Empty(host.Errors);
    }
}
