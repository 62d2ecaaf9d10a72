using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Text;

namespace Campus.Ui.Elements;

/// <summary>
/// Text in its node's rectangle, plain or rich. Layouts are cached per distinct text, size, style and
/// box, so drawing every frame lays nothing out again; stacks and fitters ask its preferred size.
/// </summary>
public sealed class UiLabel : UiGraphic, ILayoutElement, ITextSource
{
    private string _text = "";
    private bool _rich;
    private float _fontSize = 36;
    private UiTextAlign _align;
    private UiVerticalAlign _verticalAlign = UiVerticalAlign.Middle;
    private bool _wrap = true;
    private bool _ellipsis;
    private float _lineSpacing = 1f;
    private bool _bold;
    private bool _italic;
    private bool _shrinkToFit;

    [NoClone]
    private TextLayoutCache? _cache;

    [NoClone]
    private (string Text, float Size, float Width, float Zoom, UiFontStyle Style) _fitFor;

    [NoClone]
    private float _fitted;

    public UiLabel()
    {
        RaycastTarget = false;
        Color = UiColor.Black;
    }

    public string Text
    {
        get => _text;
        set
        {
            if (SetLayout(ref _text, value ?? ""))
            {
                TextChanged?.Invoke(this);
            }
        }
    }

    /// <summary>Raised after <see cref="Text"/> changed, for a text that follows another (a count's caption).</summary>
    [field: NoClone]
    public event Action<UiLabel>? TextChanged;

    /// <summary>Whether &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt; and &lt;size=…&gt; tags format the text.</summary>
    public bool RichText { get => _rich; set => SetLayout(ref _rich, value); }

    public float FontSize { get => _fontSize; set => SetLayout(ref _fontSize, value > 0 ? value : 1); }

    public UiTextAlign Align { get => _align; set => SetLayout(ref _align, value); }

    public UiVerticalAlign VerticalAlign { get => _verticalAlign; set => SetLayout(ref _verticalAlign, value); }

    /// <summary>Break lines at spaces to the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => SetLayout(ref _wrap, value); }

    /// <summary>End with "…" where the text does not fit: the last line that fits, or an unwrapped line too wide.</summary>
    public bool Ellipsis { get => _ellipsis; set => SetLayout(ref _ellipsis, value); }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetLayout(ref _lineSpacing, value > 0 ? value : 1); }

    public bool Bold { get => _bold; set => SetLayout(ref _bold, value); }

    /// <summary>
    /// A line too wide for the box is drawn smaller until it fits, never smaller than it is drawn at a zoom
    /// of 1: a caption in a box of fixed width grows with the zoom as far as the box lets it. What still
    /// does not fit wraps or ends as <see cref="Wrap"/> and <see cref="Ellipsis"/> say.
    /// </summary>
    public bool ShrinkToFit { get => _shrinkToFit; set => SetLayout(ref _shrinkToFit, value); }

    public bool Italic { get => _italic; set => SetLayout(ref _italic, value); }

    public UiFontStyle Style => (_bold ? UiFontStyle.Bold : 0) | (_italic ? UiFontStyle.Italic : 0);

    /// <summary>How many layouts this label has computed (a test hook: it must not grow per frame).</summary>
    public int LayoutBuilds => _cache?.BuildCount ?? 0;

    /// <summary>The layout for the node's current rectangle.</summary>
    public TextLayout? CurrentLayout
    {
        get
        {
            var tree = Tree;
            return tree == null ? null : Layout(Node.Width, Node.Height, tree.Text);
        }
    }

    /// <summary>What the label shows, tags removed, lines as laid out, with any ellipsis.</summary>
    public string VisibleText => CurrentLayout?.VisibleText ?? _text;

    public Vector2 GetPreferredSize(float availableWidth)
    {
        var tree = Tree;
        if (tree == null)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        var unwrapped = Layout(float.PositiveInfinity, float.PositiveInfinity, tree.Text, false);
        var height = unwrapped.Height;
        if (_wrap && availableWidth > 0 && float.IsFinite(availableWidth) && unwrapped.Width > availableWidth)
        {
            height = Layout(availableWidth, float.PositiveInfinity, tree.Text, false).Height;
        }

        return new Vector2(MathF.Ceiling(unwrapped.Width), MathF.Ceiling(height));
    }

    public TextLayout Layout(float width, float height, ITextMeasurer measurer, bool ellipsis = true)
    {
        _cache ??= new TextLayoutCache();
        var size = _shrinkToFit ? FittedSize(width, measurer) : _fontSize;
        var key = new TextLayoutKey(_text, _rich, size, Style, width, height, _wrap, ellipsis && _ellipsis, _align, _verticalAlign, _lineSpacing);
        return _cache.Get(key, measurer);
    }

    /// <summary>The size at which the text's longest line fits <paramref name="width"/>, within the zoom's floor; remembered per text, width and zoom.</summary>
    private float FittedSize(float width, ITextMeasurer measurer)
    {
        var zoom = Tree?.Zoom ?? 1;
        if (!float.IsFinite(width) || width <= 0 || zoom <= 1 || _text.Length == 0)
        {
            return _fontSize;
        }

        var key = (_text, _fontSize, width, zoom, Style);
        if (_fitFor == key)
        {
            return _fitted;
        }

        var floor = _fontSize / zoom;
        var size = _fontSize;
        var full = Unwrapped(size, measurer);
        if (full > width)
        {
            // Widths grow in proportion to the size; the loop only takes up the rounding of glyph advances.
            size = MathF.Max(floor, MathF.Floor(_fontSize * width / full * 4) / 4);
            while (size > floor && Unwrapped(size, measurer) > width)
            {
                size = MathF.Max(floor, size - 0.25f);
            }
        }

        _fitFor = key;
        _fitted = size;
        return size;
    }

    private float Unwrapped(float size, ITextMeasurer measurer) =>
        TextLayout.Build(new TextLayoutKey(_text, _rich, size, Style, float.PositiveInfinity, float.PositiveInfinity, false, false, _align, _verticalAlign, _lineSpacing), measurer).Width;

    protected internal override void Draw(DrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var baseColor = context.Fade(DrawColor);
        if (baseColor.A == 0)
        {
            return;
        }

        var rect = context.Rect;
        var layout = Layout(rect.Width, rect.Height, context.Text);
        var alpha = context.Alpha * (DrawColor.A / 255f);
        foreach (var run in layout.Runs)
        {
            var color = run.Color is { } own ? (alpha >= 1f ? own : own.WithAlpha(alpha)) : baseColor;
            if (color.A == 0 || run.Text.Length == 0 || IsBlank(run.Text))
            {
                continue;
            }

            context.List.AddText(run.Text, rect.X + run.X, rect.Y + run.Y, run.Size, run.Style, color, context.Transform, run.Width);
        }
    }

    private static bool IsBlank(string s)
    {
        foreach (var c in s)
        {
            if (c != ' ')
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnCloned(UiComponent original, CloneMap map) => _cache = null;
}
