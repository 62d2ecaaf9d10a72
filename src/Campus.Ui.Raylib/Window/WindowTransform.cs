using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// The one mapping between window pixels and layout units. Drawing and pointer input both take it
/// from here, so a click lands on what is drawn under it whatever size the window manager gave, after
/// any resize and at any content scale.
/// </summary>
/// <remarks>
/// Raylib's own "screen size" and mouse scale are taken when the window is created, from the size that
/// was asked for; a window manager that gives another size leaves both wrong. Only the framebuffer size
/// is trusted, and raylib's mouse scaling is switched off so the pointer arrives in window pixels.
/// </remarks>
public static class WindowTransform
{
    /// <summary>The drawing surface as it really is now, in pixels.</summary>
    public static Vector2 SurfacePixels() => new(Rl.GetRenderWidth(), Rl.GetRenderHeight());

    /// <summary>
    /// Tells the tree the window's shape, which chooses its canvas: the portrait design letterboxed, or a
    /// wide canvas as tall as the design and as wide as the window's aspect (see <see cref="LayoutShapeRule"/>).
    /// Done before the frame's viewport is taken, so input and drawing use the canvas of this frame.
    /// </summary>
    public static void Follow(UiTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        tree.WindowSize = SurfacePixels();
    }

    /// <summary>Where the layout sits in the window now: the scale and letterbox offset for <paramref name="referenceSize"/>.</summary>
    public static UiViewport Current(Vector2 referenceSize) => UiViewport.Fit(referenceSize, SurfacePixels());

    /// <summary>
    /// Screen pixels per layout unit: the viewport's scale over the content scale, so a distance a user
    /// drags is the same length on a scaled display as on a plain one.
    /// </summary>
    public static float ScreenPixelsPerUnit(in UiViewport viewport) => viewport.Scale / ContentScale();

    /// <summary>Where the canvas of <paramref name="tree"/> stands on the screen now, in screen pixels, for a screen reader's extents.</summary>
    public static Desktop.AtSpiScreenMap ScreenMap(UiTree tree)
    {
        var viewport = Current(tree.ReferenceSize);
        var content = ContentScale();
        return new Desktop.AtSpiScreenMap(viewport.Scale / content, viewport.Offset / content, Rl.GetWindowPosition());
    }

    /// <summary>Surface pixels per screen pixel: 1 on a plain display, 2 at a doubled content scale.</summary>
    public static float ContentScale()
    {
        var content = Rl.GetWindowScaleDPI().X;
        return content > 0 ? content : 1;
    }

    /// <summary>Makes the pointer report window pixels (GLFW on X11 and Windows reports the cursor in them).</summary>
    public static void UsePixelPointer()
    {
        Rl.SetMouseOffset(0, 0);
        Rl.SetMouseScale(1, 1);
    }

    /// <summary>A pointer position in window pixels, in layout units.</summary>
    public static Vector2 ToLayout(in UiViewport viewport, Vector2 pointerPixels) => viewport.ToReference(pointerPixels);

    /// <summary>
    /// Binds the GL viewport and projection to the surface the viewport was made for, so the pixels drawn
    /// are the pixels the pointer is mapped with (raylib only resets them from its resize callback).
    /// </summary>
    public static void BindDrawing(in UiViewport viewport)
    {
        var w = (int)viewport.WindowSize.X;
        var h = (int)viewport.WindowSize.Y;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
