/*
 * Records one draw list as a flat list of raylib calls that can be replayed frame after frame. The
 * constructor does the work that would distort the timing: it scales rectangles to window pixels,
 * drops what is off screen, uploads textures and loads fonts. DrawFrame then only clears, runs the
 * stored calls in order and presents. The calls hold textures and fonts that Dispose unloads, so
 * no frame may be drawn after it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Campus.Ui.Raylib.Text;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Bench;

/// <summary>
/// The yardstick for frame times: the primitives of one of our frames, drawn the way a plain raylib
/// program would (its own shape, texture and text calls, no tree, no layout, no draw list), into the
/// same window in the same run.
/// </summary>
internal sealed unsafe class RawRaylibReplay : IDisposable
{
    private readonly List<Action> _calls = [];
    private readonly Dictionary<UiTexture, Texture2D> _textures = [];
    private readonly Dictionary<(UiFontStyle, int), Font> _fonts = [];

    /// <summary>
    /// Needs an open window, since textures and fonts are uploaded to its GL context here. Scale
    /// and offset are baked into the recorded calls, so a later resize is not followed.
    /// </summary>
    public RawRaylibReplay(DrawList list, UiViewport viewport)
    {
        var s = viewport.Scale;
        var o = viewport.Offset;
        Rectangle Px(Campus.Ui.Geometry.UiRect r) => new((r.X * s) + o.X, (r.Y * s) + o.Y, r.Width * s, r.Height * s);
        var clips = new Stack<Rectangle>();
        var screen = new Rectangle(0, 0, viewport.WindowSize.X, viewport.WindowSize.Y);
        foreach (var c in list.Commands)
        {
            // Declared inside the loop, so each recorded call captures its own color and
            // rectangle.
            var color = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            var rect = Px(c.Rect);

            // Like any sensible program, it leaves out what lies wholly off screen.
            if (c.Kind is DrawKind.Rect or DrawKind.Image or DrawKind.Text && !Rl.CheckCollisionRecs(rect, screen))
            {
                // Only drawing kinds are skipped; clip commands get through even when off screen,
                // which keeps pushes and pops paired.
                continue;
            }

            switch (c.Kind)
            {
                case DrawKind.Rect:
                    // raylib takes roundness as a share of half the shorter side: radius 8 at
                    // scale 1 on a 100x40 rectangle gives 16 / 40 = 0.4. The inner Max keeps an
                    // empty rectangle from dividing by zero.
                    var roundness = Math.Clamp(2 * c.Radius * s / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);
                    if (c.BorderWidth > 0)
                    {
                        var w = c.BorderWidth * s;
                        _calls.Add(roundness > 0 ? () => Rl.DrawRectangleRoundedLinesEx(rect, roundness, 0, w, color) : () => Rl.DrawRectangleLinesEx(rect, w, color));
                    }
                    else
                    {
                        _calls.Add(roundness > 0 ? () => Rl.DrawRectangleRounded(rect, roundness, 0, color) : () => Rl.DrawRectangleRec(rect, color));
                    }

                    break;
                case DrawKind.Image when c.Texture != null:
                    var texture = Upload(c.Texture);
                    // A source without width stands for the whole texture.
                    var src = c.Source.Width > 0 ? new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height) : new Rectangle(0, 0, texture.Width, texture.Height);
                    _calls.Add(() => Rl.DrawTexturePro(texture, src, rect, Vector2.Zero, 0, color));
                    break;
                case DrawKind.Image:
                    _calls.Add(() => Rl.DrawRectangleRec(rect, color));
                    break;
                case DrawKind.Text when !string.IsNullOrEmpty(c.Text):
                    var size = c.FontSize * s;
                    var font = FontFor(c.Style, size);
                    var text = c.Text;
                    var at = new Vector2(rect.X, rect.Y);
                    _calls.Add(() => Rl.DrawTextEx(font, text, at, size, 0, color));
                    break;
                case DrawKind.PushClip:
                    clips.Push(rect);
                    _calls.Add(() => Rl.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height));
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                    }

                    if (clips.Count > 0)
                    {
                        // Scissor mode does not nest in raylib: beginning one replaces the last,
                        // and ending it turns clipping off. Closing an inner clip therefore has to
                        // set the outer rectangle again.
                        var outer = clips.Peek();
                        _calls.Add(() => Rl.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height));
                    }
                    else
                    {
                        _calls.Add(Rl.EndScissorMode);
                    }

                    break;
            }
        }
    }

    public int CallCount => _calls.Count;

    public void DrawFrame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.White);
        foreach (var call in _calls)
        {
            call();
        }

        Rl.EndDrawing();
    }

    private Texture2D Upload(UiTexture t)
    {
        if (_textures.TryGetValue(t, out var texture))
        {
            return texture;
        }

        // The pixel array must not move while raylib reads it through a raw pointer. The upload is
        // done with it when the call returns, so the pin is released at once, also on an
        // exception.
        var pin = GCHandle.Alloc(t.Rgba, GCHandleType.Pinned);
        try
        {
            texture = Rl.LoadTextureFromImage(new Image
            {
                Data = (void*)pin.AddrOfPinnedObject(),
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        finally
        {
            pin.Free();
        }

        _textures[t] = texture;
        return texture;
    }

    private Font FontFor(UiFontStyle style, float pixelSize)
    {
        // Fonts are loaded at the bucket's size and cached by style and bucket; DrawTextEx scales
        // the glyphs to the exact size, so sizes in one bucket share an atlas.
        var bucket = FontSizeBuckets.For(pixelSize);
        if (!_fonts.TryGetValue((style, bucket), out var font))
        {
            var codepoints = StbTextMeasurer.DefaultCodepoints();
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            font = Rl.LoadFontFromMemory(".ttf", StbTextMeasurer.FontBytes(style), bucket, codepoints, codepoints.Length);
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(style, bucket)] = font;
        }

        return font;
    }

    /// <summary>
    /// Must run while the window is still open, because unloading needs its GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Rl.UnloadTexture(t);
        }

        foreach (var f in _fonts.Values)
        {
            Rl.UnloadFont(f);
        }
    }
}
