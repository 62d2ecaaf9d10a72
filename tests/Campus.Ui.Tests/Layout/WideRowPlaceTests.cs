using System.Numerics;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Headless;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Layout;

/// <summary>
/// A card made for a narrow day column, in a column wide enough for a row: wide, its parts take their row
/// places while the column is roomy and their wide places when a zoom narrows it; portrait, their own, or
/// the wide ones where a zoom makes the portrait column as narrow as a day column.
/// </summary>
public sealed class WideRowPlaceTests
{
    private const string Layout = """
        <Layout>
          <Node name="column" anchor="stretch">
            <Node name="card" anchor="top-stretch" size="0,400">
              <UiWide Below="600" Size="0,600" />
              <UiWideRow Above="2000" Size="0,300" />
              <Node name="badge" anchor="bottom-left" size="300,80" pos="50,40">
                <UiLabel FontSize="30" Text="Not checked in" />
                <UiWide Below="600" Anchor="bottom-stretch" Size="0,60" Pos="0,120" Margin="60,0,20,0" FontSize="24" />
                <UiWideRow Above="2000" Anchor="bottom-right" Size="400,70" Pos="-40,150" />
              </Node>
              <Node name="button" anchor="top-right" size="100,100" pos="-20,-20">
                <UiWide Below="600" Pos="-20,-200" />
                <UiWideRow Above="2000" />
              </Node>
            </Node>
          </Node>
        </Layout>
        """;

    private enum Look
    {
        Portrait,
        Wide,
        Row,
    }

    [Fact]
    public void The_row_place_holds_only_wide_and_roomy_and_every_other_place_comes_back_after_it()
    {
        var host = HeadlessHost.FromLayout(new MemoryLayout().With("main.xml", Layout).Options, "main.xml", new HeadlessOptions { WindowSize = new Vector2(540, 960) });
        host.Load();
        host.Step();

        // Window, zoom and the look the card must have; the row again after the wide look, portrait after the
        // row, and the wide look in portrait too once a zoom makes the column narrower than the card's limit.
        var steps = new (int W, int H, float Zoom, Look Look)[]
        {
            (540, 960, 1, Look.Portrait),
            (1600, 900, 1, Look.Row),
            (1600, 900, 2, Look.Wide),
            (1600, 900, 1, Look.Row),
            (540, 960, 1, Look.Portrait),
            (1600, 900, 2, Look.Wide),
            (540, 960, 2, Look.Wide),
            (540, 960, 1, Look.Portrait),
        };
        foreach (var (w, h, zoom, look) in steps)
        {
            host.Resize(w, h);
            host.Tree.Zoom = zoom;
            host.Step();
            host.Step();
            var width = host.Node("column").ScreenRect.Width;
            var (card, badge, button, size) = look switch
            {
                Look.Portrait => (400f, new UiRect(50, 280, 300, 80), new UiRect(width - 120, 20, 100, 100), 30f),
                Look.Wide => (600f, new UiRect(60, 420, width - 80, 60), new UiRect(width - 120, 200, 100, 100), 24f),
                _ => (300f, new UiRect(width - 440, 80, 400, 70), new UiRect(width - 120, 20, 100, 100), 30f),
            };
            var at = $"{w}x{h} at {zoom:0.#} ({look}, column {width})";
            Assert.True(card == host.Node("card").ScreenRect.Height, $"{at}: card {host.Node("card").ScreenRect}");
            Assert.True(badge == host.Node("badge").ScreenRect, $"{at}: badge {host.Node("badge").ScreenRect}, not {badge}");
            Assert.True(button == host.Node("button").ScreenRect, $"{at}: button {host.Node("button").ScreenRect}, not {button}");
            Assert.Equal(size, host.Node("badge").GetComponent<UiLabel>()!.FontSize);
        }
    }
}
