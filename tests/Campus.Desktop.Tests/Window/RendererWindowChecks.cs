/*
 * Renders small trees in the shared window and compares the captured pixels with colours worked
 * out from the geometry. Most checks build a tree inside window.Run, pass it to TestScreen.Render
 * and examine the returned shot outside. Positions are given in reference units (1080 by 1920) to
 * At and in window pixels to AtPixel. The last checks also read the host's count of drawn frames
 * and the renderer's font atlas counters, to show when drawing happens and not just what it gives.
 * Checks that resize the window restore its size in a finally block, since the others use the same
 * one.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Window;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using StbImageSharp;

namespace Campus.Desktop.Tests.Window;

/// <summary>Trees built in code, drawn by the real window under Xvfb, checked pixel by pixel where it matters.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererWindowChecks(WindowThread window)
{
    /// <summary>
    /// The colour expected wherever no element paints.
    /// </summary>
    private static readonly UiColor Canvas = UiColor.White;
    private static readonly UiColor Red = new(220, 30, 30);

    /// <summary>
    /// Each channel is picture times tint over 255. For #64C8FF tinted #FF8000 that is 100 × 255 /
    /// 255 = 100, 200 × 128 / 255 ≈ 100 and 255 × 0 = 0, hence #646400. The last row has a
    /// half-transparent tint, so the picture blends with the white canvas: red is about 100 × 0.5 +
    /// 255 × 0.5 ≈ 178, which is B2.
    /// </summary>
    [WindowTheory]
    [InlineData("#FFFFFF", "#C82828", "#C82828")]
    [InlineData("#64C8FF", "#FF8000", "#646400")]
    [InlineData("#64C8FF", "#FFFFFF", "#64C8FF")]
    [InlineData("#64C8FF", "#FFFFFF80", "#B2E4FF")]
    public void A_tinted_picture_shows_its_pixels_times_the_tint(string picture, string tint, string expected)
    {
        var p = UiColor.Parse(picture);
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            var image = TestScreen.Place(root, "picture", 200, 200, 400, 400).AddComponent<UiImage>();
            image.Texture = UiTexture.Solid(8, 8, p.R, p.G, p.B);
            image.Color = UiColor.Parse(tint);
        }), "tinted-" + picture.TrimStart('#') + "-" + tint.TrimStart('#')));

        Shot.AssertNear(UiColor.Parse(expected), shot.At(400, 400), 3, "in the picture");
        Shot.AssertNear(Canvas, shot.At(150, 400), 0, "beside the picture");
    }

    /// <summary>
    /// A fine checkerboard drawn far below its size reads as its average, from the smaller levels of
    /// the picture; without them (or with a level missing, which leaves the texture unusable) it would
    /// alias or come out black.
    /// </summary>
    [WindowTheory]
    [InlineData(256, 256, 64)]
    [InlineData(200, 120, 40)]
    [InlineData(97, 51, 24)]
    public void A_picture_drawn_far_below_its_size_shows_its_average(int width, int height, float drawn)
    {
        // Four bytes a pixel, row after row from the top.
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var v = (byte)(((x + y) % 2) == 0 ? 255 : 0);
                // Fill writes the value to alpha too, so the next line sets alpha back to 255;
                // otherwise the black squares would be transparent and let the white canvas
                // through.
                rgba.AsSpan(((y * width) + x) * 4, 4).Fill(v);
                rgba[(((y * width) + x) * 4) + 3] = 255;
            }
        }

        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            TestScreen.Place(root, "checks", 300, 300, drawn, drawn).AddComponent<UiImage>().Texture = new UiTexture(width, height, rgba);
        }), $"mipmaps-{width}x{height}"));

        // Half the squares are 255 and half 0, so the average is about 128. Sampling single
        // squares would give a value near 0 or 255, far outside the tolerance of 24.
        Shot.AssertNear(new UiColor(128, 128, 128), shot.At(300 + (drawn / 2), 300 + (drawn / 2)), 24, "in the middle of the picture");
    }

    /// <summary>Quadrants of the picture: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left.</summary>
    [WindowTheory]
    [InlineData(UiFillOrigin.Top, true, 0.25f, "1")]
    [InlineData(UiFillOrigin.Top, false, 0.25f, "0")]
    [InlineData(UiFillOrigin.Bottom, true, 0.25f, "3")]
    [InlineData(UiFillOrigin.Right, true, 0.25f, "2")]
    [InlineData(UiFillOrigin.Left, true, 0.25f, "0")]
    [InlineData(UiFillOrigin.Top, true, 0.75f, "123")]
    [InlineData(UiFillOrigin.Bottom, true, 0.5f, "03")]
    [InlineData(UiFillOrigin.Top, true, 0f, "")]
    [InlineData(UiFillOrigin.Top, true, 1f, "0123")]
    public void A_radial_fill_covers_exactly_its_sweep(UiFillOrigin origin, bool clockwise, float amount, string filled)
    {
        // The sweep starts at the origin side's midpoint and covers amount × 360 degrees. From the
        // top, 0.75 clockwise is 270 degrees, through quadrants 1, 2 and 3, leaving 0 empty; from
        // the bottom, 0.5 clockwise takes 3 and then 0. The amounts are multiples of a quarter, so
        // each quadrant is either full or empty.
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            var image = TestScreen.Place(root, "gauge", 240, 400, 600, 600).AddComponent<UiImage>();
            image.Texture = UiTexture.Solid(16, 16, 255, 255, 255);
            image.Color = Red;
            image.FillMethod = UiFillMethod.Radial360;
            image.FillOrigin = origin;
            image.FillClockwise = clockwise;
            image.FillAmount = amount;
        }), $"radial-{origin}-{(clockwise ? "cw" : "ccw")}-{amount:0.00}"));

        (float X, float Y)[] centres = [(390, 550), (690, 550), (690, 850), (390, 850)];
        // The gauge spans 240..840 by 400..1000, so these centres lie 150 units from its middle on
        // both axes, well away from the sweep's edges.
        for (var q = 0; q < 4; q++)
        {
            var expected = filled.Contains((char)('0' + q), StringComparison.Ordinal) ? Red : Canvas;
            Shot.AssertNear(expected, shot.At(centres[q].X, centres[q].Y), 3, $"in quadrant {q}");
        }
    }

    [WindowFact]
    public void A_scroll_viewport_draws_nothing_outside_itself_even_nested()
    {
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            var viewport = TestScreen.Place(root, "viewport", 200, 400, 600, 400);
            viewport.AddComponent<UiMask>();
            // Relative to the viewport at (200, 400), the content covers 100..900 by 100..1500 and
            // so sticks out on all four sides. The label inside it starts at y 1100, wholly below
            // the viewport's bottom at 800, which checks that text is clipped as well as boxes.
            var content = TestScreen.Place(viewport, "content", -100, -300, 800, 1400);
            content.AddComponent<UiBox>().Color = Red;
            var label = TestScreen.Place(content, "long", 0, 1000, 800, 300).AddComponent<UiLabel>();
            label.Text = "Строка ниже окна прокрутки";
            label.FontSize = 90;
            label.Color = UiColor.Black;

            // A nested viewport reaching beyond the outer one is cut by both.
            var inner = TestScreen.Place(viewport, "inner", 400, 200, 400, 400);
            // The inner viewport covers 600..1000 by 600..1000, but only 600..800 on each axis
            // lies in the outer one. A clip that replaced the outer one instead of intersecting
            // with it would paint blue beyond 800.
            inner.AddComponent<UiMask>();
            TestScreen.Place(inner, "innerContent", -50, -50, 500, 500).AddComponent<UiBox>().Color = new UiColor(30, 30, 220);
        }), "scroll-clip"));

        // Four bands that together surround the viewport (200..800 by 400..800), leaving 2 units
        // free at its edges for rounding. The rest of the screen has to match the canvas exactly.
        UiRect[] outside =
        [
            new(0, 0, 1080, 398),
            new(0, 802, 1080, 1118),
            new(0, 398, 198, 404),
            new(802, 398, 278, 404),
        ];
        foreach (var band in outside)
        {
            Assert.Equal(0, shot.CountDifferent(band, Canvas, tolerance: 0));
        }

        // These three points lie 4 units inside the viewport's edges, so a clip that cuts too much
        // fails as well. At the last one the blue content lies over the red.
        Shot.AssertNear(Red, shot.At(204, 404), 3, "at the viewport's top-left");
        Shot.AssertNear(Red, shot.At(500, 796), 3, "at the viewport's bottom");
        Shot.AssertNear(new UiColor(30, 30, 220), shot.At(796, 796), 3, "where both viewports overlap");
    }

    [WindowFact]
    public void Rounded_corners_leave_the_corner_itself_unpainted()
    {
        var box = new UiRect(300, 300, 400, 400);
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            var b = TestScreen.Place(root, "card", box.X, box.Y, box.Width, box.Height).AddComponent<UiBox>();
            b.Color = Red;
            b.CornerRadius = 100;
        }), "rounded-corners"));

        // Each corner: the very corner and a point just outside the arc stay canvas; just inside the arc is painted.
        (float X, float Y, float Dx, float Dy)[] corners =
        [
            (box.X, box.Y, 1, 1),
            (box.Right, box.Y, -1, 1),
            (box.Right, box.Bottom, -1, -1),
            (box.X, box.Bottom, 1, -1),
        ];
        // The signs dx and dy point from the corner into the box, so the same offsets serve all
        // four corners.
        foreach (var (x, y, dx, dy) in corners)
        {
            // The arc's centre lies one radius, 100 units, inward on both axes, and the diagonal
            // points from there back to the corner. Distances of 112 and 88 fall 12 units either
            // side of the arc, clear of its smoothed edge.
            var arcCentre = new Vector2(x + (dx * 100), y + (dy * 100));
            var diagonal = Vector2.Normalize(new Vector2(-dx, -dy));
            Shot.AssertNear(Canvas, shot.At(x + (dx * 4), y + (dy * 4)), 3, $"at corner ({x}, {y})");
            var justOutside = arcCentre + (diagonal * 112);
            var justInside = arcCentre + (diagonal * 88);
            Shot.AssertNear(Canvas, shot.At(justOutside.X, justOutside.Y), 3, $"outside the arc at ({x}, {y})");
            Shot.AssertNear(Red, shot.At(justInside.X, justInside.Y), 3, $"inside the arc at ({x}, {y})");
            // At 200 units along, the rounding has ended after 100, so paint must reach to within
            // 4 units of the straight edge.
            Shot.AssertNear(Red, shot.At(x + (dx * 200), y + (dy * 4)), 3, $"along the edge from ({x}, {y})");
        }
    }

    [WindowTheory]
    [InlineData("Привет, Campus! № 5 — «ёЁ»", UiFontStyle.Regular, 60)]
    [InlineData("Жирный текст", UiFontStyle.Bold, 72)]
    [InlineData("Курсив italic", UiFontStyle.Italic, 48)]
    public void Text_is_drawn_inside_its_label_as_wide_as_it_was_measured(string text, UiFontStyle style, float size)
    {
        var box = new UiRect(100, 300, 880, 200);
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            var label = TestScreen.Place(root, "label", box.X, box.Y, box.Width, box.Height).AddComponent<UiLabel>();
            label.Text = text;
            label.FontSize = size;
            label.Bold = style.HasFlag(UiFontStyle.Bold);
            label.Italic = style.HasFlag(UiFontStyle.Italic);
            label.Color = UiColor.Black;
            // Without wrapping the text stays on one line, so its ink can be compared with a
            // single measured width.
            label.Wrap = false;
        }), "text-" + style));

        // Has to hold for the two checks below to mean anything: a blank frame would also have
        // nothing above or below the label.
        Assert.True(shot.CountDifferent(box, Canvas) > 200, "the label's box holds no drawn glyphs");
        Assert.Equal(0, shot.CountDifferent(new UiRect(0, 0, 1080, box.Y - 2), Canvas));
        Assert.Equal(0, shot.CountDifferent(new UiRect(0, box.Bottom + 2, 1080, 1920 - box.Bottom - 2), Canvas));

        // The ink ends where the measured width says (a glyph's ink sits inside its advance, give or take a few pixels).
        var width = window.Measurer.MeasureWidth(text, size, style);
        var inkRight = InkColumns(shot, box).Max();
        var inkLeft = InkColumns(shot, box).Min();
        // The measured width is in reference units while the ink columns are window pixels, so
        // both expected edges go through the viewport first. The allowances below are therefore in
        // window pixels.
        var expectedRight = shot.Viewport.ToWindow(new Vector2(box.X + width, 0)).X;
        var expectedLeft = shot.Viewport.ToWindow(new Vector2(box.X, 0)).X;
        Assert.InRange(inkLeft, expectedLeft - 1, expectedLeft + 6);
        Assert.InRange(inkRight, expectedRight - 10, expectedRight + 3);
    }

    /// <summary>
    /// Yields, from left to right, each window column that holds at least one pixel clearly
    /// different from the canvas; the tolerance of 60 passes over faint smoothing. The scan begins
    /// 50 units left of the box, so ink spilling out on that side is found too. Leaving the inner
    /// loop at the first hit gives each column once.
    /// </summary>
    private static IEnumerable<int> InkColumns(Shot shot, UiRect box)
    {
        var a = shot.Viewport.ToWindow(new Vector2(box.X - 50, box.Y));
        var b = shot.Viewport.ToWindow(new Vector2(box.Right, box.Bottom));
        for (var x = (int)a.X; x < (int)b.X; x++)
        {
            for (var y = (int)a.Y; y < (int)b.Y; y++)
            {
                if (!Shot.Near(shot.AtPixel(x, y), Canvas, 60))
                {
                    yield return x;
                    break;
                }
            }
        }
    }

    [WindowTheory]
    [InlineData(800, 960)]
    [InlineData(540, 1300)]
    [InlineData(540, 960)]
    public void The_ui_keeps_its_shape_with_bars_in_the_screens_background_where_the_window_differs(int width, int height)
    {
        var bars = new UiColor(20, 120, 110);
        var shot = window.Run(host =>
        {
            try
            {
                // The new size may take some frames to arrive, so frames run until the surface
                // reports it, 30 at most. The assertion after the loop stops the check if it never
                // does.
                host.SetWindowSize(width, height);
                for (var i = 0; i < 30 && host.SurfaceSize != new Vector2(width, height); i++)
                {
                    host.RunFrame();
                }

                Assert.Equal(new Vector2(width, height), host.SurfaceSize);
                return TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
                {
                    // The bars continue the screen's background; content that overflows the UI must not paint them.
                    TestScreen.Place(root, "background", 0, 0, 1080, 1920).AddComponent<UiBox>().Color = bars;
                    // Covers -200..1280 by -200..960: the UI's full width and its upper half, and
                    // beyond it on the top and both sides. The lower half keeps the background's
                    // colour.
                    TestScreen.Place(root, "overflow", -200, -200, 1480, 1160).AddComponent<UiBox>().Color = Red;
                }), $"letterbox-{width}x{height}");
            }
            finally
            {
                // Runs even when an assertion above throws, because later checks draw in the same
                // window and expect its usual size.
                host.SetWindowSize(WindowThread.Width, WindowThread.Height);
                for (var i = 0; i < 30 && host.SurfaceSize != new Vector2(WindowThread.Width, WindowThread.Height); i++)
                {
                    host.RunFrame();
                }
            }
        });

        // The smaller ratio fits the whole UI in the window, and what is left over is split
        // evenly. At 800 × 960 the scale is min(0.74, 0.5) = 0.5, so the UI takes 540 × 960 with
        // bars of 130 pixels left and right; at 540 × 1300 the bars are 170 above and below; at
        // 540 × 960 there are none.
        var scale = MathF.Min(width / 1080f, height / 1920f);
        var used = new Vector2(1080, 1920) * scale;
        var offset = (new Vector2(width, height) - used) / 2;
        Shot.AssertNear(Red, shot.AtPixel(width / 2, (int)(offset.Y + (used.Y / 4))), 0, "in the upper half");
        Shot.AssertNear(bars, shot.AtPixel(width / 2, (int)(offset.Y + (used.Y * 3 / 4))), 0, "in the lower half");
        Shot.AssertNear(Red, shot.AtPixel((int)offset.X + 1, (int)offset.Y + 1), 0, "just inside the top-left of the UI");
        // Below 2 pixels there is no bar to sample, and offset - 2 would fall outside the window.
        if (offset.X >= 2)
        {
            // A quarter of the way down is level with the red overflow, so red leaking into the
            // side bars would show here.
            Shot.AssertNear(bars, shot.AtPixel(0, height / 4), 0, "on the left bar");
            Shot.AssertNear(bars, shot.AtPixel((int)offset.X - 2, height / 4), 0, "at the left bar's inner edge");
            Shot.AssertNear(bars, shot.AtPixel(width - 1, height / 4), 0, "on the right bar");
        }

        if (offset.Y >= 2)
        {
            Shot.AssertNear(bars, shot.AtPixel(width / 2, 0), 0, "on the top bar");
            Shot.AssertNear(bars, shot.AtPixel(width / 2, height - 1), 0, "on the bottom bar");
        }
    }

    [WindowFact]
    public void A_one_pixel_window_runs_on_and_the_next_size_is_drawn_whole()
    {
        var shot = window.Run(host =>
        {
            // The same tree stays loaded through both sizes, so anything it kept from the tiny
            // window would show in the final render.
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                TestScreen.Place(root, "background", 0, 0, 1080, 1920).AddComponent<UiBox>().Color = Red;
                var label = TestScreen.Place(root, "text", 100, 100, 880, 200).AddComponent<UiLabel>();
                label.Text = "Привет";
                label.FontSize = 80;
            });
            host.Tree = tree;
            tree.Load();
            try
            {
                // No window manager here to hold the window to its smallest size: it really is 1x1.
                host.SetWindowSize(1, 1);
                // Unlike the other resize loops this one does not stop early: all 30 frames run,
                // so that layout and drawing also happen at the tiny size.
                for (var i = 0; i < 30; i++)
                {
                    host.RunFrame();
                }

                Assert.True(host.SurfaceSize.X <= 2 && host.SurfaceSize.Y <= 2, $"the window stayed {host.SurfaceSize}");
            }
            finally
            {
                host.SetWindowSize(WindowThread.Width, WindowThread.Height);
                for (var i = 0; i < 30 && host.SurfaceSize != new Vector2(WindowThread.Width, WindowThread.Height); i++)
                {
                    host.RunFrame();
                }
            }

            return TestScreen.Render(host, tree, "after-1x1");
        });

        // The capture must be back at full size; the two opposite corners below then show that
        // drawing reaches right across it.
        Assert.Equal((WindowThread.Width, WindowThread.Height), (shot.Capture.Width, shot.Capture.Height));
        Shot.AssertNear(Red, shot.AtPixel(10, WindowThread.Height - 10), 0, "the background, corner to corner");
        Shot.AssertNear(Red, shot.AtPixel(WindowThread.Width - 10, 10), 0, "the background, top right");
    }

    [WindowFact]
    public void A_screenshot_file_holds_the_captured_frame()
    {
        // The file name has to match the name given to Render below, which writes the picture that
        // is read back here.
        var path = Path.Combine(TestScreen.OutputFolder, "file-check.png");
        var shot = window.Run(host => TestScreen.Render(host, TestScreen.Tree(window.Measurer, root =>
        {
            TestScreen.Place(root, "half", 0, 0, 540, 1920).AddComponent<UiBox>().Color = new UiColor(10, 120, 200);
        }), "file-check"));

        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((shot.Capture.Width, shot.Capture.Height), (png.Width, png.Height));
        // Compares every byte, so row order, channel order and alpha in the file must all equal
        // the capture.
        Assert.Equal(shot.Capture.Rgba, png.Data);
        Shot.AssertNear(new UiColor(10, 120, 200), shot.AtPixel(10, 10), 0, "top-left, the first row of the file");
        Shot.AssertNear(Canvas, shot.AtPixel(shot.Capture.Width - 10, shot.Capture.Height - 10), 0, "bottom-right");
    }

    [WindowFact]
    public void An_unchanged_frame_is_not_drawn_again_and_a_change_is()
    {
        var (idleDraws, changedDraws) = window.Run(host =>
        {
            UiLabel? label = null;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                label = TestScreen.Place(root, "label", 100, 100, 800, 100).AddComponent<UiLabel>();
                label.Text = "first";
                label.Color = UiColor.Black;
            });
            host.Tree = tree;
            tree.Load();
            // A font atlas that landed during the count could cause a draw of its own, so all of
            // them must be in before counting starts.
            RunUntilFontsLanded(host);
            var before = host.FramesDrawn;
            for (var i = 0; i < 10; i++)
            {
                host.RunFrame();
            }

            // Kept apart from the draw that follows, so that the second figure, total minus before
            // minus idle, counts just the frame after the text change.
            var idle = host.FramesDrawn - before;
            label!.Text = "second";
            host.RunFrame();
            return (idle, host.FramesDrawn - before - idle);
        });

        Assert.Equal(0, idleDraws);
        Assert.Equal(1, changedDraws);
    }

    [WindowFact]
    public void A_size_never_drawn_before_is_drawn_in_one_frame_and_not_again()
    {
        var (drawnOnChange, drawnAfter, pending) = window.Run(host =>
        {
            UiLabel? label = null;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                label = TestScreen.Place(root, "label", 100, 100, 900, 300).AddComponent<UiLabel>();
                label.Text = "Привіт, світ";
                label.FontSize = 40;
            });
            host.Tree = tree;
            tree.Load();
            RunUntilFontsLanded(host);

            // A bucket no other check uses (283 × 0.5 → 144 px).
            label!.FontSize = 283;
            var before = host.FramesDrawn;
            host.RunFrame();
            var onChange = host.FramesDrawn - before;
            // Counting starts afresh after the first frame at the new size. If that frame had gone
            // out with glyphs missing, their arrival would show as another draw in the five frames
            // below.
            var settled = host.FramesDrawn;
            for (var i = 0; i < 5; i++)
            {
                host.RunFrame();
            }

            return (onChange, host.FramesDrawn - settled, host.Renderer.FontAtlasesPending);
        });

        Assert.Equal(1, drawnOnChange);
        Assert.Equal(0, drawnAfter);
        Assert.Equal(0, pending);
    }

    [WindowFact]
    public void An_atlas_takes_only_drawn_glyphs_and_grows_without_moving_the_ones_it_has()
    {
        string[] lines =
        [
            "abcdefghijk", "lmnopqrstuv", "wxyzABCDEFG", "HIJKLMNOPQR", "STUVWXYZ012", "3456789!@#$",
            "абвгдеєжзиі", "їйклмнопрст", "уфхцчшщьюяА", "БВГДЕЄЖЗИІЇ", "ЙКЛМНОПРСТУ", "ФХЦЧШЩЬЮЯ%&",
        ];
        var (first, again, glyphsHidden, glyphsShown, texelsHidden, texelsShown) = window.Run(host =>
        {
            UiNode? more = null;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                // 110 × 0.5 → the 56 px bucket, which no other check draws.
                var label = TestScreen.Place(root, "first", 40, 40, 1000, 100).AddComponent<UiLabel>();
                label.Text = "Привіт";
                label.FontSize = 110;
                label.Color = UiColor.Black;
                // Holds the twelve extra lines under one node, so that a single SetActive brings
                // in all their glyphs at once.
                more = TestScreen.Place(root, "more", 0, 200, 1080, 1700);
                for (var i = 0; i < lines.Length; i++)
                {
                    var line = TestScreen.Place(more, "line" + i, 40, i * 120, 1000, 120).AddComponent<UiLabel>();
                    line.Text = lines[i];
                    line.FontSize = 110;
                    line.Color = UiColor.Black;
                }

                // Hidden before the first render, so that the atlas then holds only what the first
                // label needed.
                more.SetActive(false);
            });
            var shot = TestScreen.Render(host, tree, "atlas-before-growth");
            // The renderer's counters go on changing, so their values are copied before the extra
            // lines appear.
            var hidden = (host.Renderer.FontAtlasGlyphs, host.Renderer.FontAtlasTexels);
            more!.SetActive(true);
            host.RunFrame();
            var grown = host.SaveScreenshot(Path.Combine(TestScreen.OutputFolder, "atlas-after-growth.png"));
            return (Region(shot.Capture), Region(grown), hidden.FontAtlasGlyphs, host.Renderer.FontAtlasGlyphs, hidden.FontAtlasTexels, host.Renderer.FontAtlasTexels);
        });

        // Only the glyphs the first label had not drawn yet are new.
        Assert.Equal(string.Concat(lines).Distinct().Except("Привіт").Count(), glyphsShown - glyphsHidden);
        Assert.True(texelsShown > texelsHidden, $"the 56 px atlas should have grown for {glyphsShown - glyphsHidden} more glyphs");
        // The first label did not change, so its pixels must be identical. If growth had moved its
        // glyphs while the label still used the old places, other shapes would appear here.
        Assert.Equal(first, again);
        // Some pixel must be dark; otherwise two blank regions would pass the comparison above.
        Assert.Contains(first, b => b < 128);

        // The first label's pixels, window coordinates (the label spans 40..540 × 40..90 reference units).
        static byte[] Region(FrameCapture capture)
        {
            var region = new List<byte>();
            for (var y = 20; y < 45; y++)
            {
                for (var x = 20; x < 270; x++)
                {
                    // The text is black on white, so one channel is enough to tell the shapes
                    // apart.
                    var (r, _, _, _) = capture.Pixel(x, y);
                    region.Add(r);
                }
            }

            return [.. region];
        }
    }

    /// <summary>Runs frames until no atlas is on its way (each is rasterised in the background and uploaded by a frame).</summary>
    private static void RunUntilFontsLanded(RaylibWindowHost host)
    {
        // One frame runs before the count is looked at, because text not yet drawn may not have
        // asked for its atlas, and zero pending would then mean nothing.
        host.RunFrame();
        // Stops after 600 frames, so an atlas that never lands fails the assertion below instead
        // of hanging the run.
        for (var i = 0; i < 600 && host.Renderer.FontAtlasesPending > 0; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(0, host.Renderer.FontAtlasesPending);
    }
}
