using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Window;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Desktop.Tests.Window;

/// <summary>A tree built in code, shown in the test window and read back as pixels.</summary>
internal static class TestScreen
{
    public static readonly string OutputFolder = Path.Combine(AppContext.BaseDirectory, "window-checks");

    public static UiTree Tree(ITextMeasurer measurer, Action<UiNode> build, IClipboard? clipboard = null) =>
        new(new UiServices { Clock = new ManualClock(), Text = measurer, Clipboard = clipboard ?? new MemoryClipboard() }, _ =>
        {
            var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            build(root);
            return root;
        });

    /// <summary>A child whose screen rectangle is (x, y, w, h) in reference units, y down from the parent's top-left.</summary>
    public static UiNode Place(UiNode parent, string name, float x, float y, float w, float h)
    {
        var node = new UiNode(name)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y),
            SizeDelta = new Vector2(w, h),
        };
        parent.AddChild(node);
        return node;
    }

    /// <summary>Shows the tree, lets it settle, and captures the frame (also saved as a PNG named after the check).</summary>
    public static Shot Render(RaylibWindowHost host, UiTree tree, string name)
    {
        host.Tree = tree;
        tree.Load();
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        Directory.CreateDirectory(OutputFolder);
        var capture = host.SaveScreenshot(Path.Combine(OutputFolder, name + ".png"));
        return new Shot(capture, host.Viewport);
    }
}
