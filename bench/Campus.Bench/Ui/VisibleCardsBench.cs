using System.Numerics;
using BenchmarkDotNet.Attributes;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Bench.Ui;

/// <summary>
/// Whether a frame's draw list costs what is visible: a clipped list of cards (a rounded box and two
/// labels each) where about 45 fit on the screen, loaded with 45 cards and with 800. Headless: the
/// draw list alone, and a whole frame after a scroll step (layout runs over every card).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VisibleCardsBench
{
    private UiTree _tree = null!;
    private UiNode _content = null!;
    private int _frame;

    [Params(45, 800)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _tree = new UiTree(new UiServices { Clock = new ManualClock(), Text = new StbTextMeasurer() }, _ => Build());
        _tree.Load();
        _tree.Frame(1 / 60f);
        _tree.BuildDrawList();
    }

    private UiNode Build()
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var viewport = new UiNode("viewport") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddChild(viewport);
        viewport.AddComponent<UiMask>();
        _content = new UiNode("content")
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(0, Cards * 42),
        };
        viewport.AddChild(_content);
        _content.AddComponent(new UiStack { Spacing = 2, UsePreferredSize = false });
        for (var i = 0; i < Cards; i++)
        {
            var card = new UiNode($"card{i}") { SizeDelta = new Vector2(0, 40) };
            _content.AddChild(card);
            card.AddComponent(new UiBox { Color = UiColor.White, CornerRadius = 10 });
            Label(card, 10, $"Lesson {i + 1}", 24);
            Label(card, 540, "Room 305 · 09:00", 20);
        }

        return root;
    }

    private static void Label(UiNode card, float left, string text, float size)
    {
        var node = new UiNode("label") { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), AnchoredPosition = new Vector2(left, 0), SizeDelta = new Vector2(500, 0) };
        card.AddChild(node);
        node.AddComponent(new UiLabel { Text = text, FontSize = size, Wrap = false, Color = new UiColor(40, 40, 40) });
    }

    /// <summary>The draw list of a frame where nothing moved.</summary>
    [Benchmark]
    public int DrawList() => _tree.BuildDrawList().Count;

    /// <summary>A frame after a scroll step: layout over every card, then the draw list.</summary>
    [Benchmark]
    public int ScrolledFrame()
    {
        _content.AnchoredPosition = new Vector2(0, ++_frame % 200);
        _tree.Frame(1 / 60f);
        return _tree.BuildDrawList().Count;
    }
}
