using System.Numerics;
using BenchmarkDotNet.Attributes;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Bench.Ui;

/// <summary>
/// The UI's own CPU work for one frame of a long list: 200 cards (a rounded box, two labels, a
/// round picture each) in a clipped, stacked list. Headless: update, layout and draw-list building.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CardScreenBench
{
    private const int Cards = 200;
    private readonly List<UiLabel> _subtitles = [];
    private UiTree _tree = null!;
    private UiNode _content = null!;
    private int _frame;

    /// <summary>The tree being timed, for benchmarks that time the same screen with more switched on.</summary>
    protected UiTree Tree => _tree;

    [GlobalSetup]
    public virtual void Setup()
    {
        var avatar = UiTexture.Solid(64, 64, 90, 140, 220);
        _tree = new UiTree(new UiServices { Clock = new ManualClock(), Text = new StbTextMeasurer() }, _ => Build(avatar));
        _tree.Load();
        _tree.Frame(1 / 60f);
        _tree.BuildDrawList();
    }

    private UiNode Build(UiTexture avatar)
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddComponent<UiBox>().Color = new UiColor(238, 240, 243);
        var viewport = new UiNode("viewport") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddChild(viewport);
        viewport.AddComponent<UiMask>();
        _content = new UiNode("content")
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, Cards * 200),
        };
        viewport.AddChild(_content);
        var stack = _content.AddComponent<UiStack>();
        stack.Spacing = 20;
        stack.Padding = 30;
        stack.UsePreferredSize = false;
        for (var i = 0; i < Cards; i++)
        {
            var card = new UiNode($"card{i}") { SizeDelta = new Vector2(0, 180) };
            _content.AddChild(card);
            var box = card.AddComponent<UiBox>();
            box.Color = UiColor.White;
            box.CornerRadius = 30;

            var picture = new UiNode("avatar") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(30, 0), SizeDelta = new Vector2(120, 120) };
            card.AddChild(picture);
            var image = picture.AddComponent<UiImage>();
            image.Texture = avatar;
            image.CornerRadius = 60;

            var title = Label(card, "title", 30, $"Лекция {i + 1}: Математический анализ", 44, bold: true);
            _subtitles.Add(Label(card, "subtitle", 100, "Ауд. 305 · 09:00–10:30 · Иванова А. П.", 34, bold: false));
            title.Color = new UiColor(30, 30, 30);
        }

        return root;
    }

    private static UiLabel Label(UiNode card, string name, float top, string text, float size, bool bold)
    {
        var node = new UiNode(name)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0, 1),
            OffsetMin = new Vector2(180, -top - 60),
            OffsetMax = new Vector2(-30, -top),
        };
        card.AddChild(node);
        var label = node.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = new UiColor(90, 90, 90);
        label.Wrap = false;
        label.Ellipsis = true;
        return label;
    }

    /// <summary>A frame where nothing changed: updates and the draw list only.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _tree.Frame(1 / 60f);
        return _tree.BuildDrawList().Count;
    }

    /// <summary>A frame after something moved (a scroll step): the whole layout runs again.</summary>
    [Benchmark]
    public int ScrolledFrame()
    {
        _content.AnchoredPosition = new Vector2(0, ++_frame % 2000);
        _tree.Frame(1 / 60f);
        return _tree.BuildDrawList().Count;
    }

    /// <summary>A frame where one label's text changed (a clock, a counter): layout plus one text layout.</summary>
    [Benchmark]
    public int TextChangedFrame()
    {
        _subtitles[++_frame % Cards].Text = $"Ауд. 305 · 09:00–10:30 · кадр {_frame}";
        _tree.Frame(1 / 60f);
        return _tree.BuildDrawList().Count;
    }
}
