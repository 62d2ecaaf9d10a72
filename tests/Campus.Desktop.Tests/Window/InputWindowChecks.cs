using System.Globalization;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>Clicks and keys through the X server reach the UI in reference units, with text, repeats, modifiers and the clipboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputWindowChecks(WindowThread window)
{
    private static string Px(float referenceUnits) => ((int)(referenceUnits * WindowThread.Width / 1080f)).ToString(CultureInfo.InvariantCulture);

    [InputFact]
    public void A_click_on_a_button_presses_it_and_a_click_beside_it_does_not()
    {
        var clicks = window.Run(host =>
        {
            var count = 0;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                var node = TestScreen.Place(root, "button", 200, 600, 400, 200);
                node.AddComponent<UiBox>().Color = new UiColor(40, 90, 200);
                node.AddComponent<UiButton>().OnClick.AddListener(() => count++);
            });
            host.Tree = tree;
            tree.Load();
            host.RunFrame();
            var id = WindowId(host);
            XdoTool.Run(host, "mousemove", "--window", id, Px(400), Px(700), "click", "1");
            XdoTool.Run(host, "mousemove", "--window", id, Px(700), Px(700), "click", "1");
            XdoTool.Run(host, "mousemove", "--window", id, Px(210), Px(790), "click", "1");
            return count;
        });

        Assert.Equal(2, clicks);
    }

    [InputFact]
    public void Typing_edits_a_focused_input_with_cyrillic_backspace_and_paste()
    {
        var text = window.Run(host =>
        {
            UiTextInput? input = null;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                var node = TestScreen.Place(root, "input", 100, 300, 880, 140);
                node.AddComponent<UiBox>().Color = new UiColor(245, 245, 245);
                input = node.AddComponent<UiTextInput>();
            }, host.Clipboard);
            host.Tree = tree;
            tree.Load();
            host.RunFrame();
            host.Clipboard.SetText(" и буфер");
            var id = WindowId(host);
            XdoTool.Run(host, "mousemove", "--window", id, Px(500), Px(370), "click", "1");
            XdoTool.Run(host, "type", "--delay", "30", "Привет, мир");
            XdoTool.Run(host, "key", "--delay", "30", "BackSpace", "BackSpace", "BackSpace");
            XdoTool.Run(host, "key", "ctrl+v");
            return input!.Text;
        });

        Assert.Equal("Привет, и буфер", text);
    }

    /// <summary>The test window's X id, found by its title.</summary>
    private static string WindowId(RaylibWindowHost host)
    {
        Assert.Equal("Campus", host.Options.Title);
        var start = new System.Diagnostics.ProcessStartInfo("xdotool", "search --name ^Campus$") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(start)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        p.WaitForExit();
        Assert.False(string.IsNullOrEmpty(id), "the test window was not found by its title");
        return id!;
    }
}
