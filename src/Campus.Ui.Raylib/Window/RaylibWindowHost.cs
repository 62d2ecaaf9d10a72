using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Input;
using Campus.Ui.Raylib.Rendering;
using Campus.Ui.Raylib.Text;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// The desktop window: one per process (raylib keeps one global window). Each frame it reads input,
/// runs the tree's frame, builds the draw list and draws it letterboxed, skipping the drawing when the
/// frame would look exactly like the last one.
/// </summary>
public sealed unsafe class RaylibWindowHost : IDisposable
{
    private const double MaxFrameDelta = 0.25;
    private readonly RaylibWindowOptions _options;
    private readonly RaylibInputReader _input = new();
    private readonly PointerCursor _cursor = new();
    private readonly List<UiInputEvent> _frameExtra = [];
    private string? _pasteText;
    private readonly FramePacer _pacer = new();
    private readonly DrawListSnapshot _lastDrawn = new();
    private readonly List<UiInputEvent> _injected = [];
    private readonly List<UiInputEvent> _frameInput = [];
    private RenderTexture2D _captureTarget;
    private Vector2 _lastSurface;
    private long _lastDrawnAt;
    private bool _lastFocused;
    private bool _lastMinimised;
    private long _lastFrameStart;
    private bool _disposed;
    private UiTree? _warmedTree;
    private int _warmedLoads = -1;
    private float _warmedScale;
    private int _fitHeight;
    private (int Width, int Height) _minimumSize = (180, 320);
    private float _smallestEm;
    private ScreenRect _workArea;

    /// <summary>The first window the desktop offers (empty when the size was asked for): the smallest size never exceeds it.</summary>
    private ScreenRect _firstSize;

    /// <summary>Frames in which a window manager's answer to the first size is still awaited.</summary>
    private const int FitFrames = 60;

    private RaylibWindowHost(RaylibWindowOptions options, ITextMeasurer measurer, UiErrorLog? errors)
    {
        _options = options;
        Errors = errors ?? new UiErrorLog();
        Renderer = new RaylibRenderer(measurer) { FontAtlasRasterised = _pacer.Wake };
    }

    /// <summary>
    /// Opens the window. Throws <see cref="NoDisplayException"/>, without touching raylib, when there is no
    /// display. <paramref name="errors"/> is the log the tree shown will write to, when it was made first.
    /// </summary>
    public static RaylibWindowHost Open(RaylibWindowOptions options, ITextMeasurer measurer, UiErrorLog? errors = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(measurer);
        DisplayProbe.EnsureAvailable();
        // Work the first frame needs and the window does not: done while raylib opens the window.
        _ = Task.Run(static () =>
        {
            FirstFrameCode.Compile();
            FontAtlas.Prepare();
        });
        // Raylib's info lines describe the GL driver at length; warnings and errors are worth seeing when asked.
        RaylibLog.Set(options.Verbose ? TraceLogLevel.Warning : TraceLogLevel.Error);
        // Minimised, the window library would stop the loop until the window is back; the app goes on
        // running there (a reminder is due, a later start asks for the window) and only stops drawing.
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        var (area, place, remembered, width, height) = Plan(options);
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new NoDisplayException("the window could not be created (no OpenGL 3.3 context?)");
        }

        // Escape belongs to the UI, not to raylib's quit shortcut; pacing is ours (see FramePacer).
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        Rl.SetWindowMinSize(180, 320);
        SetIcon(options.IconPath);
        WindowTransform.UsePixelPointer();
        if (remembered)
        {
            Rl.SetWindowPosition(place!.X, place.Y);
        }

        return new RaylibWindowHost(options, measurer, errors)
        {
            _fitHeight = area != null && !remembered ? place!.Height : 0,
            _firstSize = area != null ? FirstWindow(area) : default,
            _workArea = area?.WorkArea ?? default,
        };
    }

    // Our own file, shipped beside the executable: raylib's decoder may read it.
    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return;
        }

        var icon = Rl.LoadImage(path);
        if (icon.Width > 0)
        {
            Rl.SetWindowIcon(icon);
        }

        Rl.UnloadImage(icon);
    }

    /// <summary>
    /// Where and how large the window will open: the desktop's figures (with <see cref="RaylibWindowOptions.FitScreen"/>),
    /// the place in pixels, whether it is the remembered one, and the size to ask for in screen units.
    /// </summary>
    private static (ScreenArea? Area, WindowPlacement? Place, bool Remembered, int Width, int Height) Plan(RaylibWindowOptions options)
    {
        var area = options.FitScreen ? ScreenArea.Probe() : null;
        if (area == null)
        {
            return (null, null, false, options.Width, options.Height);
        }

        var (place, remembered) = WindowSizing.Choose(options.Remembered, area);
        // The window library multiplies the size asked for by the content scale.
        return (area, place, remembered, Math.Max(1, (int)MathF.Round(place.Width / area.Scale)), Math.Max(1, (int)MathF.Round(place.Height / area.Scale)));
    }

    private static ScreenRect FirstWindow(ScreenArea area)
    {
        var (first, _) = WindowSizing.Choose(null, area);
        return new ScreenRect(0, 0, first.Width, first.Height);
    }

    /// <summary>Every face and size (in layout units) the tree's labels and inputs draw with.</summary>
    private static IEnumerable<(UiFontStyle Style, float Size)> FontsOf(UiTree tree)
    {
        foreach (var node in tree.Root.DescendantsAndSelf())
        {
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case UiLabel label:
                        yield return (label.Style, label.FontSize);
                        break;
                    case UiTextInput field:
                        var style = field.Bold ? UiFontStyle.Bold : UiFontStyle.Regular;
                        yield return (style, field.FontSize);
                        if (field.PlaceholderText.Length > 0)
                        {
                            var size = field.PlaceholderFontSize > 0 ? field.PlaceholderFontSize : field.FontSize;
                            yield return (field.PlaceholderItalic ? style | UiFontStyle.Italic : style, size);
                        }

                        break;
                }
            }
        }
    }

    public RaylibRenderer Renderer { get; }

    public RaylibClipboard Clipboard { get; } = new();

    public RaylibWindowOptions Options => _options;

    /// <summary>Unchanged frames without input after which the loop slows to <see cref="IdleFps"/>.</summary>
    public const int RestAfterFrames = 30;

    /// <summary>The tree shown; frames do nothing but keep the window alive while none is set.</summary>
    public UiTree? Tree { get; set; }

    /// <summary>
    /// The errors that escaped the shown tree's handlers, for flows run in the window: whoever makes the
    /// tree routes its error log here (<c>ErrorLog = host.Errors.Tee(log)</c>).
    /// </summary>
    public UiErrorLog Errors { get; }

    /// <summary>Size of the drawing surface in pixels (larger than the window's screen size on a scaled display).</summary>
    public Vector2 SurfaceSize
    {
        get
        {
            // Raylib's window is gone after Dispose; asking it then reads freed state.
            ObjectDisposedException.ThrowIf(_disposed, this);
            return WindowTransform.SurfacePixels();
        }
    }

    public Vector2 DpiScale
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return Rl.GetWindowScaleDPI();
        }
    }

    public UiViewport Viewport => WindowTransform.Current(Tree?.ReferenceSize ?? new Vector2(1080, 1920));

    /// <summary>The user asked the window to close, or it has been closed already.</summary>
    public bool CloseRequested => _disposed || Rl.WindowShouldClose();

    /// <summary>Draw every frame even when nothing changed (frame-time measurements).</summary>
    public bool AlwaysDraw { get; set; }

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Frames per second while the UI is at rest: tasks still run, input waits at most one such frame.</summary>
    public int IdleFps { get; set; } = 30;

    /// <summary>Longest time an unchanged picture goes without being drawn again.</summary>
    public double RepaintSeconds { get; set; } = 5.0;

    public long FramesRun { get; private set; }

    /// <summary>
    /// The <see cref="Stopwatch"/> timestamp taken as the last drawn frame was presented (right after its
    /// buffer swap, before the pause to the next frame); 0 before the first.
    /// </summary>
    public long LastPresentedAt => _lastDrawnAt;

    public long FramesDrawn { get; private set; }

    /// <summary>Consecutive frames that drew nothing new.</summary>
    public int UnchangedFrames { get; private set; }

    public FrameTiming LastFrame { get; private set; }

    /// <summary>Collects the garbage of a busy stretch once the window rests.</summary>
    public IdleMemoryTrim MemoryTrim { get; } = IdleMemoryTrim.ForProcess();

    /// <summary>Raised after each frame with its timing (frame-time measurements).</summary>
    public event Action<FrameTiming>? FrameCompleted;

    /// <summary>Input that arrives with the next frame after what the window itself saw (flows drive the UI this way).</summary>
    public void Inject(IEnumerable<UiInputEvent> events)
    {
        lock (_injected)
        {
            _injected.AddRange(events);
        }

        _pacer.Wake();
    }

    /// <summary>Ends the pause between frames at once; callable from any thread.</summary>
    public void Wake() => _pacer.Wake();

    private int _raiseAsked;

    /// <summary>
    /// Brings the window forward (un-minimised, focused) at the start of the next frame, which begins at
    /// once; callable from any thread, as a later start's request arrives on the bus's.
    /// </summary>
    public void Raise()
    {
        Volatile.Write(ref _raiseAsked, 1);
        _pacer.Wake();
    }

    private void RaiseIfAsked()
    {
        if (Interlocked.Exchange(ref _raiseAsked, 0) == 0)
        {
            return;
        }

        // Where there is no window manager to ask, the window library does what it can.
        if (!WindowActivation.ActivateThisProcess())
        {
            Rl.RestoreWindow();
            Rl.SetWindowFocused();
        }

        Invalidate();
    }

    /// <summary>Runs frames until the window is closed or <paramref name="stop"/> returns true.</summary>
    public void Run(Func<bool>? stop = null)
    {
        while (!CloseRequested && (stop == null || !stop()))
        {
            RunFrame();
        }
    }

    /// <summary>One frame: input, the tree's frame, drawing when something changed, then the pause to the next frame.</summary>
    public void RunFrame()
    {
        RaiseIfAsked();
        var start = Stopwatch.GetTimestamp();
        var dt = _lastFrameStart == 0 ? 0 : Math.Min(Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalSeconds, MaxFrameDelta);
        _lastFrameStart = start;
        // One reading of the window per frame: input is mapped and the frame drawn with the same one.
        if (Tree is { } shaped)
        {
            WindowTransform.Follow(shaped);
        }

        var viewport = Viewport;
        var surface = viewport.WindowSize;
        KeepFirstSizeInShape(surface);
        DrawList? list = null;
        var tree = Tree;
        var hadInput = false;
        if (tree != null)
        {
            tree.SetWindowFocused(Rl.IsWindowFocused());
            var input = _input.Read(viewport);
            input = PasteOnMiddleClick(tree, input);
            lock (_injected)
            {
                if (_injected.Count > 0)
                {
                    _frameInput.Clear();
                    _frameInput.AddRange(input);
                    _frameInput.AddRange(_injected);
                    _injected.Clear();
                    input = _frameInput;
                }
            }

            hadInput = input.Count > 0;
            tree.PixelsPerUnit = WindowTransform.ScreenPixelsPerUnit(viewport);
            tree.Frame((float)dt, input);
            _cursor.Update(tree.Events.Hovered);
            WarmFonts(tree, viewport.Scale);
            list = tree.BuildDrawList();
        }

        var uiDone = Stopwatch.GetTimestamp();

        // An atlas that landed replaces text drawn from a stand-in size: the picture changed.
        var fontsLanded = Renderer.UploadFinishedAtlases();

        // Without a compositor a covered window loses its picture; focus changes and a slow
        // heartbeat repaint it even when the UI itself has not changed.
        var focused = Rl.IsWindowFocused();
        var minimised = Rl.IsWindowMinimized();
        var stale = focused != _lastFocused || minimised != _lastMinimised || Stopwatch.GetElapsedTime(_lastDrawnAt, uiDone).TotalSeconds >= RepaintSeconds;
        _lastFocused = focused;
        _lastMinimised = minimised;
        // A minimised window has no surface to draw on; the first frame after restoring draws again.
        var drawable = !minimised && surface.X >= 1 && surface.Y >= 1;
        var changed = drawable && (AlwaysDraw || stale || fontsLanded || surface != _lastSurface || list == null || !_lastDrawn.Matches(list));
        if (changed)
        {
            WindowTransform.BindDrawing(viewport);
            DrawFrame(list, viewport);
            Rlgl.DrawRenderBatchActive();
            Rl.SwapScreenBuffer();
            _lastSurface = surface;
            _lastDrawnAt = Stopwatch.GetTimestamp();
            if (list != null)
            {
                _lastDrawn.Take(list);
            }

            FramesDrawn++;
            UnchangedFrames = 0;
        }
        else
        {
            UnchangedFrames++;
        }

        var end = Stopwatch.GetTimestamp();
        FramesRun++;
        LastFrame = new FrameTiming(
            Stopwatch.GetElapsedTime(start, uiDone).TotalMilliseconds,
            Stopwatch.GetElapsedTime(uiDone, end).TotalMilliseconds,
            changed);
        FrameCompleted?.Invoke(LastFrame);
        // A UI at rest is polled at a lower rate; the first input or change brings the full rate back.
        var resting = !hadInput && UnchangedFrames >= RestAfterFrames && IdleFps > 0 && IdleFps < TargetFps;
        if (resting)
        {
            MemoryTrim.AfterFrame(UnchangedFrames, hadInput);
        }

        _pacer.WaitForNextFrame(TargetFps <= 0 ? 0 : 1.0 / (resting ? IdleFps : TargetFps));
        Rl.PollInputEvents();
    }

    /// <summary>
    /// X11's middle click: over a text input it places the caret there (as a click would) and, once the
    /// selection's owner has answered, types the primary selection in. Elsewhere it does nothing.
    /// </summary>
    private IReadOnlyList<UiInputEvent> PasteOnMiddleClick(UiTree tree, IReadOnlyList<UiInputEvent> input)
    {
        var at = _input.MiddleClick;
        var paste = Interlocked.Exchange(ref _pasteText, null);

        var intoInput = at != null && PointerCursor.For(tree.HitTest(at.Value)) == MouseCursor.IBeam;
        if (!intoInput && string.IsNullOrEmpty(paste))
        {
            return input;
        }

        _frameExtra.Clear();
        _frameExtra.AddRange(input);
        if (!string.IsNullOrEmpty(paste))
        {
            _frameExtra.Add(UiInputEvent.Typed(paste));
        }

        if (intoInput)
        {
            _frameExtra.Add(UiInputEvent.Down(at!.Value));
            _frameExtra.Add(UiInputEvent.Up(at.Value));
            X11PrimarySelection.Fetch(text =>
            {
                Interlocked.Exchange(ref _pasteText, text);
                _pacer.Wake();
            });
        }

        return _frameExtra;
    }

    /// <summary>
    /// After a load, a reload or a change of scale, asks the rasteriser in the background for every face
    /// and size the tree's labels and text fields use, so a screen shown later finds its atlases ready.
    /// </summary>
    private void WarmFonts(UiTree tree, float scale)
    {
        if ((ReferenceEquals(tree, _warmedTree) && tree.LoadCount == _warmedLoads && scale == _warmedScale) || tree.LoadCount == 0)
        {
            return;
        }

        _warmedTree = tree;
        _warmedLoads = tree.LoadCount;
        _warmedScale = scale;
        foreach (var (style, size) in FontsOf(tree))
        {
            Renderer.WarmFont(style, size * scale);
        }

        _smallestEm = TextLegibility.SmallestEm(tree.Root, tree.Text);
        LimitSmallestSize();
    }

    /// <summary>
    /// Keeps the window from shrinking until the tree's smallest text drops under the legible size. Not
    /// while the window manager's answer to the first size is awaited: a smallest size set then could
    /// make it grow the window past the screen.
    /// </summary>
    private void LimitSmallestSize()
    {
        if (_fitHeight != 0 || Tree is not { } tree)
        {
            return;
        }

        // The portrait canvas: the wide one is as tall, and follows the window rather than limiting it.
        var reference = tree.PortraitSize / tree.Zoom;
        var (width, height) = WindowSizing.MinimumSize(_smallestEm, reference, _firstSize, WindowTransform.ContentScale());
        if ((width, height) != _minimumSize)
        {
            _minimumSize = (width, height);
            Rl.SetWindowMinSize(width, height);
        }
    }

    /// <summary>The pointer's shape now.</summary>
    public MouseCursor Cursor => _cursor.Shown;

    /// <summary>The smallest window size now allowed, in pixels.</summary>
    public (int Width, int Height) MinimumSize => _minimumSize;

    /// <summary>
    /// Where the window stands now, to be remembered for the next start; null while it is minimised
    /// (its place then says nothing about where the user keeps it).
    /// </summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (Rl.IsWindowMinimized())
            {
                return null;
            }

            var position = Rl.GetWindowPosition();
            var surface = SurfaceSize;
            return surface.X < 1 || surface.Y < 1 ? null : new WindowPlacement((int)position.X, (int)position.Y, (int)surface.X, (int)surface.Y);
        }
    }

    /// <summary>
    /// A window manager that gave the first window less height than asked (its title bar does not fit
    /// above it) gets a 9:16 window of the height it gave, rather than one with bars at the sides.
    /// </summary>
    private void KeepFirstSizeInShape(Vector2 surface)
    {
        if (_fitHeight == 0)
        {
            return;
        }

        if (FramesRun > FitFrames)
        {
            // The whole first size was given.
            _fitHeight = 0;
            LimitSmallestSize();
            return;
        }

        if (surface.Y >= 1 && surface.Y < _fitHeight - 1)
        {
            var height = (int)surface.Y;
            var width = height * WindowSizing.PreferredWidth / WindowSizing.PreferredHeight;
            _fitHeight = 0;
            // The title bar's height came off what was offered: the smallest size follows.
            _firstSize = new ScreenRect(0, 0, width, height);
            if (Math.Abs(width - (int)surface.X) > 1)
            {
                Rl.SetWindowSize(width, height);
            }

            // The window library centred the window it asked for, frame left out: a frame taller than
            // the work area then sticks out. Centre what was given, frame and all.
            if (FrameExtents.OfThisProcess() is { } frame)
            {
                var (x, y) = WindowSizing.Centred(_workArea, frame, width, height);
                Rl.SetWindowPosition(x, y);
            }

            LimitSmallestSize();
        }
    }

    /// <summary>Forgets what was last drawn, so the next frame draws even if nothing changed.</summary>
    public void Invalidate() => _lastDrawn.Invalidate();

    private void DrawFrame(DrawList? list, UiViewport viewport)
    {
        var reference = Tree?.ReferenceSize ?? new Vector2(1080, 1920);
        var background = list == null ? -1 : TopmostBackground(list, reference);
        // The bars continue the screen shown, so a wide or tall window looks like a wider screen.
        var bars = background >= 0 ? list!.Commands[background].Color : _options.BarColor;
        Rl.ClearBackground(ToColor(bars));
        var used = reference * viewport.Scale;
        if (background != 0)
        {
            // A layout's theme may name the canvas, which then follows the colour scheme.
            var canvas = Tree?.Palette.Named("canvas") is { } named ? Tree.Resolve(named) : _options.CanvasColor;
            Rl.DrawRectangleRec(new Rectangle(viewport.Offset.X, viewport.Offset.Y, used.X, used.Y), ToColor(canvas));
        }

        if (list != null)
        {
            Renderer.Render(list, viewport);
        }

        // Content that overflows the reference area is covered, so the bars stay clean.
        RaylibRenderer.DrawLetterbox(viewport, reference, bars);
    }

    private static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// The last opaque plain rectangle that covers the whole UI (the background of the screen on top),
    /// or -1; when it is the first command the canvas fill under it is wasted work.
    /// </summary>
    private static int TopmostBackground(DrawList list, Vector2 reference)
    {
        var commands = list.Commands;
        var found = -1;
        var clipDepth = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            clipDepth += c.Kind switch { DrawKind.PushClip => 1, DrawKind.PopClip => -1, _ => 0 };
            // Inside a clip (a scrolled list's content) a large rectangle covers only the clip.
            if (clipDepth == 0
                && c is { Kind: DrawKind.Rect, Color.A: 255, Radius: 0, BorderWidth: 0 }
                && c.Transform.IsIdentity
                && c.Rect.X <= 0 && c.Rect.Y <= 0
                && c.Rect.Right >= reference.X && c.Rect.Bottom >= reference.Y)
            {
                found = i;
            }
        }

        return found;
    }

    /// <summary>Renders the tree as it stands into an off-screen target the size of the drawing surface and reads it back.</summary>
    public FrameCapture Capture()
    {
        var surface = SurfaceSize;
        var w = (int)surface.X;
        var h = (int)surface.Y;
        if (_captureTarget.Id == 0 || _captureTarget.Texture.Width != w || _captureTarget.Texture.Height != h)
        {
            if (_captureTarget.Id != 0)
            {
                Rl.UnloadRenderTexture(_captureTarget);
            }

            _captureTarget = Rl.LoadRenderTexture(w, h);
        }

        var list = Tree?.BuildDrawList();
        Rl.BeginTextureMode(_captureTarget);
        Renderer.ExactText = true;
        try
        {
            DrawFrame(list, Viewport);
        }
        finally
        {
            Renderer.ExactText = false;
        }

        Rl.EndTextureMode();
        var image = Rl.LoadImageFromTexture(_captureTarget.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            // GL keeps rows bottom-up.
            Rl.ImageFlipVertical(ref image);
            var bytes = new byte[w * h * 4];
            Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);

            // Blending also blends alpha; the window itself is opaque, so the picture is too.
            for (var i = 3; i < bytes.Length; i += 4)
            {
                bytes[i] = 255;
            }

            return new FrameCapture(w, h, bytes);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Renders the current frame and writes it as a PNG.</summary>
    public FrameCapture SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var capture = Capture();
        WritePng(capture, path);
        return capture;
    }

    public static void WritePng(FrameCapture capture, string path)
    {
        ArgumentNullException.ThrowIfNull(capture);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        fixed (byte* data = capture.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = capture.Width,
                Height = capture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Rl.ExportImage(image, full))
            {
                throw new IOException($"cannot write the screenshot {full}");
            }
        }
    }

    /// <summary>Resizes the window (screen coordinates); the new size shows after the next frames.</summary>
    public void SetWindowSize(int width, int height)
    {
        Rl.SetWindowSize(width, height);
        _lastDrawn.Invalidate();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_captureTarget.Id != 0)
        {
            Rl.UnloadRenderTexture(_captureTarget);
        }

        Renderer.Dispose();
        _input.Dispose();
        _pacer.Dispose();
        Rl.CloseWindow();
    }
}
