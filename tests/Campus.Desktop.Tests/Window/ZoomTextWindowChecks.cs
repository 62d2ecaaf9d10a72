using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>
/// Zoomed text is drawn from glyphs made at the zoomed size: a label zoomed to a step is, pixel for
/// pixel, the label drawn unzoomed at that step's font size. A smaller glyph picture scaled up (blurred
/// edges, thicker strokes) differs from it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZoomTextWindowChecks(WindowThread window)
{
    private const float Size = 40;
    // One glyph a label: the pen never moves, so where each glyph stands depends on the zoom alone and
    // the pictures compare glyph for glyph (advances are rounded per font size, as the layout measures).
    private const string Glyphs = "РозSg9";

    public static TheoryData<float> Steps => [.. UiTree.ZoomSteps.Where(z => z > 1)];

    [WindowTheory]
    [MemberData(nameof(Steps))]
    public void Zoomed_text_is_the_text_drawn_at_the_zoomed_size(float zoom)
    {
        var (zoomed, reference) = window.Run(host =>
        {
            var a = Render(host, zoom, 1, $"zoom-{zoom * 100:0}");
            var b = Render(host, 1, zoom, $"zoom-{zoom * 100:0}-reference");
            // Each glyph's cell, in pixels: 70 × 160 units of the unzoomed design from its label's corner.
            var px = zoom * b.Viewport.Scale;
            UiRect Cell(int i) => new(b.Viewport.Offset.X + ((40 + (i * 70)) * px), b.Viewport.Offset.Y + (20 * px), 70 * px, 160 * px);
            return (Glyphs.Select((_, i) => Ink(a, Cell(i))).ToArray(), Glyphs.Select((_, i) => Ink(b, Cell(i))).ToArray());
        });

        for (var i = 0; i < Glyphs.Length; i++)
        {
            var (z, r) = (zoomed[i], reference[i]);
            Assert.True(r.Width > 4 && r.Height > 4, $"'{Glyphs[i]}' is hardly drawn at {Size * zoom} units");
            // The same glyph picture, a whole pixel up or down at most (line heights are rounded per font size).
            Assert.True((z.Width, z.Height) == (r.Width, r.Height), $"'{Glyphs[i]}' zoomed to {zoom * 100:0} % is {z.Width}x{z.Height} px, drawn at {Size * zoom} units {r.Width}x{r.Height}");
            var differ = z.Values.Zip(r.Values).Count(p => Math.Abs(p.First - p.Second) > 8);
            Assert.True(differ == 0, $"{differ} pixels of '{Glyphs[i]}' zoomed to {zoom * 100:0} % differ from it drawn at {Size * zoom} units");
        }
    }

    /// <summary>The labels at places and sizes given in units of the unzoomed design, so both trees put them on the same pixels.</summary>
    private Shot Render(RaylibWindowHost host, float zoom, float scale, string name)
    {
        var tree = TestScreen.Tree(window.Measurer, root =>
        {
            for (var i = 0; i < Glyphs.Length; i++)
            {
                var node = TestScreen.Place(root, "glyph" + i, (40 + (i * 70)) * scale, 40 * scale, 70 * scale, 120 * scale);
                var label = node.AddComponent<UiLabel>();
                label.Text = Glyphs[i].ToString();
                label.FontSize = Size * scale;
                label.Color = UiColor.Black;
                label.Wrap = false;
            }
        });
        tree.Zoom = zoom;
        return TestScreen.Render(host, tree, name);
    }

    /// <summary>The ink of one cell: the box around its dark pixels and their red values, row by row.</summary>
    private static (int Width, int Height, byte[] Values) Ink(Shot shot, UiRect cell)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = (int)cell.Y; y < (int)cell.Bottom; y++)
        {
            for (var x = (int)cell.X; x < (int)cell.Right; x++)
            {
                if (shot.Capture.Pixel(x, y).R < 200)
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }

        if (maxX < 0)
        {
            return (0, 0, []);
        }

        var values = new List<byte>();
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                values.Add(shot.Capture.Pixel(x, y).R);
            }
        }

        return (maxX - minX + 1, maxY - minY + 1, [.. values]);
    }
}
