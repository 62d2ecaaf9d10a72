/*
 * Replays a DrawList in order through raylib's batched drawing. Render resets the viewport and
 * clip state, then sends each command to the rectangle, image or text path, with a matrix pushed
 * around it when the command is turned. The drawing methods read the shared _viewport and _clip,
 * so they only work inside Render. Partial pie fills and rounded pictures are built as rim points
 * in _outline and drawn by DrawTexturedFan. Text takes its glyph pictures from an atlas but its
 * spacing from the measurer's advances.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Text;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Rendering;

/// <summary>
/// Draws a frame's primitives with raylib into whatever target is bound (the window or a render
/// texture), in target pixels: reference units times the viewport scale plus its offset.
/// </summary>
public sealed unsafe class RaylibRenderer : IUiRenderer, IDisposable
{
    private readonly GlyphAdvances _advances;
    private readonly FontAtlasCache _fonts = new();
    private readonly RaylibTextureCache _textures = new();
    /// <summary>
    /// The outer clips to return to, in target pixels; the one in force is in _clip, not on the
    /// stack. An empty stack means no scissor is set.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    /// <summary>
    /// Scratch space for rim points, shared by DrawRadial, which needs at most 6, and
    /// DrawRoundedImage, which needs up to 4 * 17 = 68. Its contents last only until the next of
    /// these calls.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[4 * (MaxCornerSegments + 1)];
    private UiViewport _viewport;
    private Rectangle _clip;

    private const int MaxCornerSegments = 16;

    public RaylibRenderer(ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        _advances = new GlyphAdvances(measurer);
    }

    /// <summary>Glyph atlases made so far (one per face and pixel size).</summary>
    public int FontAtlasCount => _fonts.Count;

    /// <summary>Texels in all font atlases, for memory figures.</summary>
    public long FontAtlasTexels => _fonts.Texels;

    /// <summary>Glyphs in all font atlases, for memory figures.</summary>
    public int FontAtlasGlyphs => _fonts.Glyphs;

    /// <summary>Atlases asked for and still being rasterised or waiting for their upload.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Hosts reach the font atlases through the renderer they hold.")]
    public int FontAtlasesPending => FontAtlasCache.Pending;

    /// <summary>Called from a pool thread when an atlas has been rasterised and waits for <see cref="UploadFinishedAtlases"/>.</summary>
    public Action? FontAtlasRasterised
    {
        get => _fonts.Rasterised;
        set => _fonts.Rasterised = value;
    }

    /// <summary>
    /// Makes missing atlases on the spot rather than drawing from a nearby size meanwhile: for pictures
    /// that must be exact (screenshots, captures), never for the frame loop.
    /// </summary>
    public bool ExactText
    {
        get => _fonts.Inline;
        set => _fonts.Inline = value;
    }

    /// <summary>Starts rasterising the atlas text of this face and size on screen will need.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Hosts reach the font atlases through the renderer they hold.")]
    public void WarmFont(UiFontStyle style, float pixelSize) => FontAtlasCache.Warm(style, pixelSize);

    /// <summary>Uploads the atlases rasterised in the background (window thread); true when any landed, so the frame must be drawn again.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Hosts reach the font atlases through the renderer they hold.")]
    public bool UploadFinishedAtlases() => FontAtlasCache.UploadFinished();

    /// <summary>Pictures on the GPU.</summary>
    public int TextureCount => _textures.Count;

    public void Render(DrawList list, UiViewport viewport)
    {
        ArgumentNullException.ThrowIfNull(list);
        _viewport = viewport;
        _clips.Clear();
        _clip = new Rectangle(0, 0, viewport.WindowSize.X, viewport.WindowSize.Y);
        // The fans for pie fills run clockwise or counter-clockwise on screen depending on the
        // command, so culling would drop one of the two directions.
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind is DrawKind.PushClip)
            {
                PushClip(in command);
                continue;
            }

            if (command.Kind is DrawKind.PopClip)
            {
                PopClip();
                continue;
            }

            // Clip commands never get here: a matrix does not affect the scissor, so PushClip
            // works out the turned rectangle itself.
            var turned = !command.Transform.IsIdentity;
            if (turned)
            {
                PushTransform(command.Transform);
            }

            switch (command.Kind)
            {
                case DrawKind.Rect:
                    DrawRect(in command);
                    break;
                case DrawKind.Image:
                    DrawImage(in command);
                    break;
                case DrawKind.Text:
                    DrawText(in command);
                    break;
            }

            if (turned)
            {
                Rlgl.PopMatrix();
            }
        }

        // A list that pushed more clips than it popped would otherwise leave the scissor cutting
        // whatever is drawn next.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            SetScissor(null);
        }

        // Batched geometry is drawn only when flushed, so it has to go out while culling is still
        // off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    /// <summary>Covers what lies outside the reference area with the bar colour.</summary>
    public static void DrawLetterbox(UiViewport viewport, Vector2 referenceSize, UiColor color)
    {
        var c = ToColor(color);
        var w = viewport.WindowSize;
        // With a window 1000 wide, an offset of 100 and a used width of 800, the left bar covers 0
        // to 100 and the right one 900 to 1000. The edges are rounded so that bars end on whole
        // pixels, and a side without a gap gets no bar.
        var used = referenceSize * viewport.Scale;
        var left = MathF.Round(viewport.Offset.X);
        var top = MathF.Round(viewport.Offset.Y);
        var right = MathF.Round(viewport.Offset.X + used.X);
        var bottom = MathF.Round(viewport.Offset.Y + used.Y);
        if (left > 0)
        {
            Rl.DrawRectangleRec(new Rectangle(0, 0, left, w.Y), c);
        }

        if (right < w.X)
        {
            Rl.DrawRectangleRec(new Rectangle(right, 0, w.X - right, w.Y), c);
        }

        if (top > 0)
        {
            Rl.DrawRectangleRec(new Rectangle(0, 0, w.X, top), c);
        }

        if (bottom < w.Y)
        {
            Rl.DrawRectangleRec(new Rectangle(0, bottom, w.X, w.Y - bottom), c);
        }
    }

    /// <summary>Applies a node's turn, given in reference units, in target pixels.</summary>
    private void PushTransform(Matrix3x2 transform)
    {
        var s = _viewport.Scale;
        var o = _viewport.Offset;
        // System.Numerics applies products from left to right: a pixel position goes back to
        // reference units, is turned there, and returns to pixels. At scale 2 and offset 10, pixel
        // 30 is turned as reference position 10.
        var toReference = Matrix3x2.CreateTranslation(-o) * Matrix3x2.CreateScale(1 / s);
        var toPixels = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(o);
        var m = new Matrix4x4(toReference * transform * toPixels);
        Rlgl.PushMatrix();
        // Matrix4x4 keeps the translation in its fourth row, which in memory is where the
        // column-major layout expected here has it, so no transpose is needed.
        Rlgl.MultMatrixf((float*)&m);
    }

    /// <summary>
    /// Multiplies by the scale, then adds the offset: at scale 2 and offset (10, 0), a rectangle at
    /// x 5 and 20 wide lands at x 20 and is 40 wide. A command's own turn is not included.
    /// </summary>
    private Rectangle ToPixels(UiRect r)
    {
        var s = _viewport.Scale;
        return new Rectangle((r.X * s) + _viewport.Offset.X, (r.Y * s) + _viewport.Offset.Y, r.Width * s, r.Height * s);
    }

    private static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    private void DrawRect(in DrawCommand command)
    {
        if (command.Color.A == 0 || command.Rect.Width <= 0 || command.Rect.Height <= 0)
        {
            return;
        }

        var rect = ToPixels(command.Rect);
        // Only unturned rectangles can be skipped this way: _clip is in final pixels, while rect
        // does not yet include the turn that the pushed matrix adds.
        if (command.Transform.IsIdentity && !Overlaps(rect, _clip))
        {
            return;
        }

        var color = ToColor(command.Color);
        // A radius cannot exceed half the shorter side; at that limit the ends become half
        // circles.
        var radius = MathF.Min(command.Radius * _viewport.Scale, MathF.Min(rect.Width, rect.Height) / 2);
        var border = command.BorderWidth * _viewport.Scale;
        // A border means outline only; the inside is left unpainted. Radii under half a pixel are
        // drawn as square corners here and below.
        if (border > 0)
        {
            if (radius < 0.5f)
            {
                Rl.DrawRectangleLinesEx(rect, border, color);
                return;
            }

            // Raylib strokes a rounded outline outside its rectangle; keep the stroke inside ours.
            var inner = new Rectangle(rect.X + border, rect.Y + border, rect.Width - (2 * border), rect.Height - (2 * border));
            // The stroke grows outwards from the inner rectangle, so inner radius plus border
            // gives the wanted outer radius. For 100 by 40 pixels with radius 10 and border 2, the
            // inner rectangle is 96 by 36 with radius 8.
            var innerRadius = MathF.Max(0, radius - border);
            // The border meets itself in the middle, as with 20 pixels on a height of 40, so the
            // outline is simply the filled shape.
            if (inner.Width <= 0 || inner.Height <= 0)
            {
                Rl.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), color);
                return;
            }

            Rl.DrawRectangleRoundedLinesEx(inner, Roundness(inner, innerRadius), Segments(radius), border, color);
            return;
        }

        if (radius < 0.5f)
        {
            Rl.DrawRectangleRec(rect, color);
            return;
        }

        Rl.DrawRectangleRounded(rect, Roundness(rect, radius), Segments(radius), color);
    }

    /// <summary>
    /// Raylib takes the corner radius as a fraction of half the shorter side: radius 10 on 100 by
    /// 40 gives 2 * 10 / 40 = 0.5.
    /// </summary>
    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    /// <summary>
    /// About one segment per 3 pixels of radius: 10 gives 4, 30 gives 10, and 48 or more gives 16.
    /// The upper limit also keeps DrawRoundedImage within _outline.
    /// </summary>
    private static int Segments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels / 3), 4, MaxCornerSegments);

    private void DrawImage(in DrawCommand command)
    {
        if (command.Color.A == 0)
        {
            return;
        }

        // Without a picture the image is a plain quad of its colour: raylib's white texel, tinted.
        var texture = command.Texture != null ? _textures.Get(command.Texture) : WhiteTexel();
        // An empty source rectangle stands for the whole picture.
        var src = command.Texture != null && command.Source.Width > 0 && command.Source.Height > 0
            ? new Rectangle(command.Source.X, command.Source.Y, command.Source.Width, command.Source.Height)
            : new Rectangle(0, 0, texture.Width, texture.Height);
        var dst = ToPixels(command.Rect);
        if (command.Transform.IsIdentity && !Overlaps(dst, _clip))
        {
            return;
        }

        var tint = ToColor(command.Color);
        var amount = Math.Clamp(command.FillAmount, 0, 1);
        // FillAmount counts only when a fill method is set; with None the picture is drawn whole
        // even at 0.
        if (command.Fill != UiFillMethod.None && amount <= 0)
        {
            return;
        }

        switch (command.Fill)
        {
            case UiFillMethod.Horizontal:
                // Source and target are cut by the same share, so the picture is uncovered rather
                // than squeezed. From the right at 0.25, a target at x 0 and 100 wide moves to x
                // 75 and becomes 25 wide. The shift has to come before the widths shrink, because
                // it uses the full width.
                var cutX = 1 - amount;
                if (command.FillOrigin == FromRight)
                {
                    src.X += src.Width * cutX;
                    dst.X += dst.Width * cutX;
                }

                src.Width *= amount;
                dst.Width *= amount;
                Rl.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
                return;
            case UiFillMethod.Vertical:
                var cutY = 1 - amount;
                // Vertical fills grow from the bottom unless the origin is the top; y runs
                // downwards, so the bottom part is reached by moving the start down.
                if (command.FillOrigin != FromTop)
                {
                    src.Y += src.Height * cutY;
                    dst.Y += dst.Height * cutY;
                }

                src.Height *= amount;
                dst.Height *= amount;
                Rl.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
                return;
            // A full circle falls through to the default case, which draws the whole picture and
            // honours the corner radius; the partial fills do not round corners.
            case UiFillMethod.Radial360 when amount < 1:
                DrawRadial(texture, src, dst, amount, command.FillOrigin, command.FillClockwise, tint);
                return;
            default:
                var radius = MathF.Min(command.ImageRadius * _viewport.Scale, MathF.Min(dst.Width, dst.Height) / 2);
                if (radius >= 0.5f)
                {
                    DrawRoundedImage(texture, src, dst, radius, tint);
                    return;
                }

                Rl.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
                return;
        }
    }

    /// <summary>
    /// Origin numbers as DrawRadial counts them. Horizontal fills treat any other value as left,
    /// vertical ones any other value as bottom.
    /// </summary>
    private const int FromRight = 1;
    private const int FromTop = 2;

    /// <summary>
    /// Describes raylib's built-in default texture as a 1 by 1 picture, so it can go through the
    /// same drawing paths as a loaded one. It belongs to raylib and is not ours to unload.
    /// </summary>
    private static Texture2D WhiteTexel() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// A pie sweep as a fan of triangles over the picture, from the middle of side
    /// <paramref name="origin"/> (0 bottom, 1 right, 2 top, 3 left).
    /// </summary>
    private void DrawRadial(Texture2D texture, Rectangle src, Rectangle dst, float amount, int origin, bool clockwise, Color tint)
    {
        var hw = dst.Width / 2;
        var hh = dst.Height / 2;
        var center = new Vector2(dst.X + hw, dst.Y + hh);

        // Angles run clockwise on screen from 12 o'clock.
        var start = (((origin % 4) + 4) % 4) switch
        {
            1 => MathF.PI / 2,
            2 => 0f,
            3 => MathF.PI * 1.5f,
            _ => MathF.PI,
        };
        var sweep = amount * MathF.Tau;
        // Angle from 12 o'clock to the top right corner: 45 degrees for a square, about 63 for a
        // target twice as wide as high.
        var corner = MathF.Atan2(hw, hh);
        // Room for the start of the sweep, up to four corners and its end. The corners must be rim
        // points, or the straight edge between two neighbours would slice them off.
        Span<float> offsets = stackalloc float[6];
        var n = 0;
        offsets[n++] = 0;
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        Span<float> passed = stackalloc float[4];
        var m = 0;
        foreach (var c in corners)
        {
            var along = clockwise ? c - start : start - c;
            // The remainder keeps the sign of its left side in C#, so a turn is added and the
            // remainder taken again to land between 0 and a full turn. For a square filled
            // clockwise from the bottom by half, the bottom left corner lies at 45 degrees and the
            // top left at 135, both inside the sweep of 180; the right-hand corners come out at
            // 225 and 315 and are left out.
            along = ((along % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (along > 0 && along < sweep)
            {
                passed[m++] = along;
            }
        }

        // The corners are listed from the top right one, not from the start of the sweep, while
        // the fan needs its rim in sweep order.
        passed[..m].Sort();
        foreach (var p in passed[..m])
        {
            offsets[n++] = p;
        }

        offsets[n++] = sweep;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var a = clockwise ? start + offsets[i] : start - offsets[i];
            // Unit direction with y downwards: angle 0 points up, a quarter turn points right.
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Distances along the ray to the vertical and horizontal sides; the nearer one is
            // where it leaves the rectangle. A ray parallel to a side never meets it, so that
            // distance becomes huge and the other decides.
            var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
            var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
            _outline[count++] = center + (d * MathF.Min(tx, ty));
        }

        DrawTexturedFan(texture, src, dst, center, _outline.AsSpan(0, count), closed: false, tint);
    }

    /// <summary>A picture cut to a rounded rectangle (a circle when the radius is half the side).</summary>
    private void DrawRoundedImage(Texture2D texture, Rectangle src, Rectangle dst, float radius, Color tint)
    {
        var segments = Segments(radius);
        var count = 0;
        ReadOnlySpan<Vector2> centres =
        [
            new(dst.X + dst.Width - radius, dst.Y + radius),
            new(dst.X + dst.Width - radius, dst.Y + dst.Height - radius),
            new(dst.X + radius, dst.Y + dst.Height - radius),
            new(dst.X + radius, dst.Y + radius),
        ];
        for (var c = 0; c < 4; c++)
        {
            // Corners clockwise on screen from the top-right one, each a quarter turn.
            var start = (-MathF.PI / 2) + (c * MathF.PI / 2);
            for (var i = 0; i <= segments; i++)
            {
                // Here angles start at the right and, with y downwards, grow clockwise, so minus a
                // quarter turn points up. Each corner adds both its ends, and joining one corner's
                // last point to the next one's first makes the straight sides. A radius of 10
                // gives 4 segments and 20 points in all.
                var a = start + (i * (MathF.PI / 2) / segments);
                _outline[count++] = centres[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        var center = new Vector2(dst.X + (dst.Width / 2), dst.Y + (dst.Height / 2));
        DrawTexturedFan(texture, src, dst, center, _outline.AsSpan(0, count), closed: true, tint);
    }

    private static void DrawTexturedFan(Texture2D texture, Rectangle src, Rectangle dst, Vector2 center, ReadOnlySpan<Vector2> rim, bool closed, Color tint)
    {
        // A closed rim has one triangle per point, the last joining back to the first; an open one
        // has one fewer, so a pie keeps its gap.
        var triangles = closed ? rim.Length : rim.Length - 1;
        if (triangles <= 0)
        {
            return;
        }

        // Triangles go in as quads with the last corner repeated: switching the batch to triangle
        // mode would drop the texture bound to it.
        Rlgl.CheckRenderBatchLimit(triangles * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        for (var i = 0; i < triangles; i++)
        {
            var a = rim[i];
            var b = rim[(i + 1) % rim.Length];
            Vertex(texture, src, dst, center);
            Vertex(texture, src, dst, a);
            Vertex(texture, src, dst, b);
            Vertex(texture, src, dst, b);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Places a point of the target at the matching spot of the source, as a fraction of the
    /// texture. With the target at x 100 and 50 wide, point 125 is halfway; in a source at 10 and
    /// 20 wide that is texel 20, so u is 0.5 for a texture 40 wide. The texture coordinate must be
    /// set first, since a vertex takes the current one.
    /// </summary>
    private static void Vertex(Texture2D texture, Rectangle src, Rectangle dst, Vector2 p)
    {
        var u = (src.X + ((p.X - dst.X) / dst.Width * src.Width)) / texture.Width;
        var v = (src.Y + ((p.Y - dst.Y) / dst.Height * src.Height)) / texture.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Draws one line from the rectangle's top left corner; its width and height are not used, so
    /// nothing is wrapped or cut to it.
    /// </summary>
    private void DrawText(in DrawCommand command)
    {
        var text = command.Text;
        if (string.IsNullOrEmpty(text) || command.Color.A == 0 || command.FontSize <= 0)
        {
            return;
        }

        var s = _viewport.Scale;
        var pixelSize = command.FontSize * s;
        var top = (command.Rect.Y * s) + _viewport.Offset.Y;
        var snap = command.Transform.IsIdentity;
        // Skips lines wholly below the clip, or whose top is more than one and a half text heights
        // above it. Turned text is exempt, as its position here does not include the turn.
        if (snap && (top > _clip.Y + _clip.Height || top + (pixelSize * 1.5f) < _clip.Y))
        {
            return;
        }

        var atlas = _fonts.Get(command.Style, pixelSize);
        // The atlas may have been made for a nearby size, so its glyphs are scaled to fit: 30
        // pixels wanted from an atlas of 24 gives 1.25.
        var k = pixelSize / atlas.PixelSize;
        var color = ToColor(command.Color);
        // The pen stays in reference units and is converted afresh for each glyph, so rounding to
        // pixels does not add up along the line.
        var pen = command.Rect.X;
        var spacing = _advances.Spacing;
        var clipRight = _clip.X + _clip.Width;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\n')
            {
                continue;
            }

            var x = (pen * s) + _viewport.Offset.X;
            if (snap && x > clipRight)
            {
                // Ends the line rather than skipping a glyph, so the part of a long text beyond
                // the clip costs nothing.
                break;
            }

            var glyph = atlas.Glyph(cp);
            if (!glyph.Blank)
            {
                var gx = x + (glyph.OffsetX * k);
                var gy = top + (glyph.OffsetY * k);
                if (snap)
                {
                    // Whole pixels keep upright glyphs sharp. For turned text the matrix is
                    // applied afterwards, so rounding here would only make the letters uneven.
                    gx = MathF.Round(gx);
                    gy = MathF.Round(gy);
                }

                var dst = new Rectangle(gx, gy, glyph.Source.Width * k, glyph.Source.Height * k);
                Rl.DrawTexturePro(atlas.Texture, glyph.Source, dst, Vector2.Zero, 0, color);
            }

            // Blank glyphs advance the pen too, which is how spaces get their width.
            pen += _advances.Advance(cp, command.FontSize, command.Style) + spacing;
        }
    }

    private void PushClip(in DrawCommand command)
    {
        var r = ToPixels(command.Rect);
        if (!command.Transform.IsIdentity)
        {
            r = Bounds(r, command.Transform);
        }

        // The first push saves the whole target, so popping back to an empty stack restores it.
        _clips.Push(_clip);
        // A nested clip can only shrink what its parent lets through.
        _clip = Intersect(_clip, r);
        SetScissor(_clip);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0)
        {
            return;
        }

        _clip = _clips.Pop();
        SetScissor(_clips.Count == 0 ? null : _clip);
    }

    /// <summary>The axis-aligned box around a turned rectangle: a scissor cannot turn.</summary>
    private Rectangle Bounds(Rectangle r, Matrix3x2 transform)
    {
        var s = _viewport.Scale;
        var o = _viewport.Offset;
        // Same conversion as in PushTransform, applied to the corners here. A 100 by 100 square
        // turned by 45 degrees gives a box of about 141 by 141, so contents may show in the box's
        // corners outside the turned shape.
        var m = Matrix3x2.CreateTranslation(-o) * Matrix3x2.CreateScale(1 / s) * transform * Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(o);
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether anything of <paramref name="r"/> can show inside the clip (long lists draw mostly off screen).</summary>
    private static bool Overlaps(Rectangle r, Rectangle clip) =>
        r.X < clip.X + clip.Width && clip.X < r.X + r.Width && r.Y < clip.Y + clip.Height && clip.Y < r.Y + r.Height;

    /// <summary>
    /// Rectangles that do not meet give a size of zero, never a negative one: 0 to 100 against 150
    /// to 200 gives x 150 and width 0, and the scissor then lets nothing through.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private void SetScissor(Rectangle? clip)
    {
        // The scissor applies when the batch is flushed, not when shapes are queued, so what is
        // waiting must be drawn under the old clip first.
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // GL counts scissor rows from the bottom of the target.
        var left = (int)MathF.Round(c.X);
        // Edges are rounded, not sizes, so clips that share an edge neither overlap nor leave a
        // gap.
        var top = (int)MathF.Round(c.Y);
        var right = (int)MathF.Round(c.X + c.Width);
        var bottom = (int)MathF.Round(c.Y + c.Height);
        var height = (int)MathF.Round(_viewport.WindowSize.Y);
        Rlgl.EnableScissorTest();
        // In a target 600 high, a clip from 100 to 250 starts at row 600 - 250 = 350 and is 150
        // high.
        Rlgl.Scissor(left, height - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
