using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Elements;

/// <summary>A loaded tree on a manual clock, with helpers to place nodes by screen rectangle and to press, drag and type.</summary>
internal sealed class ElementHarness
{
    public static readonly StbTextMeasurer Measurer = new();

    public ElementHarness(Action<UiNode> build)
    {
        Tree = new UiTree(
            new UiServices { Clock = Clock, Text = Measurer, Clipboard = Clipboard, ErrorLog = Errors.Add },
            _ =>
            {
                var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
                build(root);
                return root;
            });
        Tree.Load();
    }

    public ManualClock Clock { get; } = new();

    public MemoryClipboard Clipboard { get; } = new();

    public List<string> Errors { get; } = [];

    public UiTree Tree { get; }

    public UiNode Root => Tree.Root;

    /// <summary>A child placed by its screen rectangle relative to the parent's top-left (y down).</summary>
    public static UiNode Place(UiNode parent, string name, float x, float y, float w, float h)
    {
        var n = new UiNode(name)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y),
            SizeDelta = new Vector2(w, h),
        };
        parent.AddChild(n);
        return n;
    }

    public static T Add<T>(UiNode node, Action<T>? configure = null)
        where T : UiComponent, new()
    {
        var c = node.AddComponent<T>();
        configure?.Invoke(c);
        return c;
    }

    public void Frame(float dt = 1 / 60f, params UiInputEvent[] input)
    {
        Clock.Advance(dt);
        Tree.Frame(dt, input);
    }

    public void Input(params UiInputEvent[] input) => Frame(1 / 60f, input);

    public void Click(Vector2 at)
    {
        Input(UiInputEvent.Down(at));
        Input(UiInputEvent.Up(at));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal steps over <paramref name="seconds"/>, releases at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, float seconds = 0.5f, bool release = true)
    {
        Input(UiInputEvent.Down(from));
        for (var i = 1; i <= steps; i++)
        {
            Frame(seconds / steps, UiInputEvent.Move(Vector2.Lerp(from, to, i / (float)steps)));
        }

        if (release)
        {
            Input(UiInputEvent.Up(to));
        }
    }

    public void Type(string text) => Input(UiInputEvent.Typed(text));

    public void Key(UiKey key, UiModifiers mods = UiModifiers.None) => Input(UiInputEvent.KeyPress(key, mods));

    /// <summary>Runs frames for a while so animations settle.</summary>
    public void Run(float seconds, float dt = 1 / 60f)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            Frame(dt);
        }
    }

    public DrawCommand[] Draw() => Tree.BuildDrawList().Commands.ToArray();
}
