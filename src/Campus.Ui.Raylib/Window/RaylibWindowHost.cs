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
    private readonly FramePacer _pacer = new();
    private readonly DrawListSnapshot _lastDrawn = new();
    private readonly List<UiInputEvent> _injected = [];
    private readonly List<UiInputEvent> _frameInput = [];
    private RenderTexture2D _captureTarget;
    private Vector2 _lastSurface;
    private long _lastDrawnAt;
    private bool _lastFocused;
    private long _lastFrameStart;
    private bool _disposed;
    private UiTree? _warmedTree;
    private int _warmedLoads = -1;
    private float _warmedScale;

    private RaylibWindowHost(RaylibWindowOptions options, ITextMeasurer measurer)
    {
        _options = options;
        Renderer = new RaylibRenderer(measurer) { FontAtlasRasterised = _pacer.Wake };
    }

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/>, without touching raylib, when there is no display.</summary>
    public static RaylibWindowHost Open(RaylibWindowOptions options, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(measurer);
        DisplayProbe.EnsureAvailable();
        RaylibLog.Set(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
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

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new NoDisplayException("the window could not be created (no OpenGL 3.3 context?)");
        }

        // Escape belongs to the UI, not to raylib's quit shortcut; pacing is ours (see FramePacer).
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        Rl.SetWindowMinSize(180, 320);
        return new RaylibWindowHost(options, measurer);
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
    public UiErrorLog Errors { get; } = new();

    /// <summary>Size of the drawing surface in pixels (larger than the window's screen size on a scaled display).</summary>
    public Vector2 SurfaceSize => new(Rl.GetRenderWidth(), Rl.GetRenderHeight());

    public Vector2 DpiScale => Rl.GetWindowScaleDPI();

    public UiViewport Viewport => UiViewport.Fit(Tree?.ReferenceSize ?? new Vector2(1080, 1920), SurfaceSize);

    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>Draw every frame even when nothing changed (frame-time measurements).</summary>
    public bool AlwaysDraw { get; set; }

    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Frames per second while the UI is at rest: tasks still run, input waits at most one such frame.</summary>
    public int IdleFps { get; set; } = 30;

    /// <summary>Longest time an unchanged picture goes without being drawn again.</summary>
    public double RepaintSeconds { get; set; } = 5.0;

    public long FramesRun { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Consecutive frames that drew nothing new.</summary>
    public int UnchangedFrames { get; private set; }

    public FrameTiming LastFrame { get; private set; }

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
        var start = Stopwatch.GetTimestamp();
        var dt = _lastFrameStart == 0 ? 0 : Math.Min(Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalSeconds, MaxFrameDelta);
        _lastFrameStart = start;
        var surface = SurfaceSize;
        var viewport = Viewport;
        DrawList? list = null;
        var tree = Tree;
        var hadInput = false;
        if (tree != null)
        {
            var input = _input.Read(viewport);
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
            tree.Frame((float)dt, input);
            WarmFonts(tree, viewport.Scale);
            list = tree.BuildDrawList();
        }

        var uiDone = Stopwatch.GetTimestamp();

        // An atlas that landed replaces text drawn from a stand-in size: the picture changed.
        var fontsLanded = Renderer.UploadFinishedAtlases();

        // Without a compositor a covered window loses its picture; focus changes and a slow
        // heartbeat repaint it even when the UI itself has not changed.
        var focused = Rl.IsWindowFocused();
        var stale = focused != _lastFocused || Stopwatch.GetElapsedTime(_lastDrawnAt, uiDone).TotalSeconds >= RepaintSeconds;
        _lastFocused = focused;
        var changed = AlwaysDraw || stale || fontsLanded || surface != _lastSurface || list == null || !_lastDrawn.Matches(list);
        if (changed)
        {
            Rlgl.LoadIdentity();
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
        _pacer.WaitForNextFrame(TargetFps <= 0 ? 0 : 1.0 / (resting ? IdleFps : TargetFps));
        Rl.PollInputEvents();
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
        foreach (var node in tree.Root.DescendantsAndSelf())
        {
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case UiLabel label:
                        Renderer.WarmFont(label.Style, label.FontSize * scale);
                        break;
                    case UiTextInput field:
                        var style = field.Bold ? UiFontStyle.Bold : UiFontStyle.Regular;
                        Renderer.WarmFont(style, field.FontSize * scale);
                        if (field.PlaceholderText.Length > 0)
                        {
                            var size = field.PlaceholderFontSize > 0 ? field.PlaceholderFontSize : field.FontSize;
                            Renderer.WarmFont(field.PlaceholderItalic ? style | UiFontStyle.Italic : style, size * scale);
                        }

                        break;
                }
            }
        }
    }

    /// <summary>Forgets what was last drawn, so the next frame draws even if nothing changed.</summary>
    public void Invalidate() => _lastDrawn.Invalidate();

    private void DrawFrame(DrawList? list, UiViewport viewport)
    {
        var reference = Tree?.ReferenceSize ?? new Vector2(1080, 1920);
        Rl.ClearBackground(ToColor(_options.BarColor));
        var used = reference * viewport.Scale;
        if (list == null || !CoversReference(list, reference))
        {
            Rl.DrawRectangleRec(new Rectangle(viewport.Offset.X, viewport.Offset.Y, used.X, used.Y), ToColor(_options.CanvasColor));
        }
        if (list != null)
        {
            Renderer.Render(list, viewport);
        }

        // Content that overflows the reference area is covered, so the bars stay clean.
        RaylibRenderer.DrawLetterbox(viewport, reference, _options.BarColor);
    }

    private static Color ToColor(UiColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Whether the frame starts with an opaque background over the whole UI, which makes the canvas fill wasted work.</summary>
    private static bool CoversReference(DrawList list, Vector2 reference)
    {
        if (list.Count == 0)
        {
            return false;
        }

        ref readonly var first = ref list.Commands[0];
        return first is { Kind: DrawKind.Rect, Color.A: 255, Radius: 0, BorderWidth: 0 }
            && first.Transform.IsIdentity
            && first.Rect.X <= 0 && first.Rect.Y <= 0
            && first.Rect.Right >= reference.X && first.Rect.Bottom >= reference.Y;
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
            DrawFrame(list, UiViewport.Fit(Tree?.ReferenceSize ?? new Vector2(1080, 1920), surface));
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
        _pacer.Dispose();
        Rl.CloseWindow();
    }
}
