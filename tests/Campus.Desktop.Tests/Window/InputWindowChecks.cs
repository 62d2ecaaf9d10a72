/*
 * Drives a live window with real xdotool processes and checks what the UI ends up with: click
 * counts, cursor shapes, input text, scroll offset. Each check hands a lambda to WindowThread.Run,
 * so its body runs on the thread that owns the window and only the result comes back to be
 * asserted. Inside, a screen is built and drawn first, WindowId then finds the X window, and
 * XdoTool sends the input. XdoTool.Run keeps frames going while input arrives; RunInOneFrame holds
 * them back so that it all lands in one poll.
 */
using System.Globalization;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>Clicks and keys through the X server reach the UI in reference units, with text, repeats, modifiers and the clipboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class InputWindowChecks(WindowThread window) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs after every check and
    /// the next one does not start with the pointer resting over its window.
    /// </summary>
    public void Dispose() => XdoTool.ParkPointer();

    /// <summary>
    /// Turns reference units into the whole window pixels xdotool expects: the window is 540 wide
    /// for 1080 units, so 210 becomes 105. The same factor serves x and y, and the cast drops any
    /// fraction. The invariant culture keeps the digits plain on any machine.
    /// </summary>
    private static string Px(float referenceUnits) => ((int)(referenceUnits * WindowThread.Width / 1080f)).ToString(CultureInfo.InvariantCulture);

    [InputFact]
    public void A_click_on_a_button_presses_it_and_a_click_beside_it_does_not()
    {
        var clicks = window.Run(host =>
        {
            var count = 0;
            OneButtonScreen(host, () => count++);
            var id = WindowId(host);
            // The button covers 200 to 600 across and 600 to 800 down: 400,700 is its middle,
            // 700,700 lies 100 units past its right edge, and 210,790 is just inside the lower
            // left corner. Two of the three count.
            Click(host, id, 400, 700);
            Click(host, id, 700, 700);
            Click(host, id, 210, 790);
            return count;
        });

        Assert.Equal(2, clicks);
    }

    [InputFact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        var clicks = window.Run(host =>
        {
            var count = 0;
            OneButtonScreen(host, () => count++);
            var id = WindowId(host);

            // "click" sends the press and the release at once; they arrive in the same poll.
            XdoTool.Run(host, "mousemove", "--window", id, Px(400), Px(700), "click", "1");
            // No move is needed, as the pointer still rests on the button. The 200 ms between
            // these two clicks leaves time for frames in between, unlike the press and release
            // within each one. With the click above that makes three.
            XdoTool.Run(host, "click", "--repeat", "2", "--delay", "200", "1");
            return count;
        });

        Assert.Equal(3, clicks);
    }

    [InputFact]
    public void Clicks_made_within_one_frame_each_count()
    {
        var clicks = window.Run(host =>
        {
            var count = 0;
            OneButtonScreen(host, () => count++);
            var id = WindowId(host);
            // The move goes through Run, with frames pumped, so the window already knows where the
            // pointer is before the burst that follows holds only clicks.
            XdoTool.Run(host, "mousemove", "--window", id, Px(400), Px(700));
            // Three presses and three releases wait for a single poll. Reading only the button's
            // state at that moment would lose them, so a count of 3 shows each click was kept as
            // an event.
            XdoTool.RunInOneFrame(host, "click 1", "click 1", "click 1");
            return count;
        });

        Assert.Equal(3, clicks);
    }

    [InputFact]
    public void The_pointer_shows_a_hand_over_buttons_an_i_beam_over_inputs_and_an_arrow_elsewhere()
    {
        var shapes = window.Run(host =>
        {
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                var button = TestScreen.Place(root, "button", 100, 200, 400, 200);
                button.AddComponent<UiBox>().Color = new UiColor(40, 90, 200);
                button.AddComponent<UiButton>();
                // The caption fills the whole button, so the points tried on the button lie over
                // its label too: the hand has to show there as well.
                var caption = TestScreen.Place(button, "caption", 0, 0, 400, 200);
                caption.AddComponent<UiLabel>().Text = "Go";
                var off = TestScreen.Place(root, "off", 600, 200, 400, 200);
                off.AddComponent<UiBox>().Color = new UiColor(150, 150, 150);
                off.AddComponent<UiButton>().Interactable = false;
                var input = TestScreen.Place(root, "input", 100, 600, 880, 140);
                input.AddComponent<UiBox>().Color = new UiColor(245, 245, 245);
                input.AddComponent<UiTextInput>();
            });
            host.Tree = tree;
            tree.Load();
            host.RunFrame();
            var id = WindowId(host);
            // Run goes on pumping frames for at least 250 ms after xdotool ends, so the cursor
            // read here belongs to the new position and not to the one before.
            Raylib_cs.MouseCursor At(float x, float y)
            {
                XdoTool.Run(host, "mousemove", "--window", id, Px(x), Px(y));
                return host.Cursor;
            }

            // In order: the middle of the button, a point near its corner, the button that is not
            // interactable, the input, and the empty screen below. The expected shapes follow the
            // same order.
            return new[] { At(300, 300), At(150, 250), At(800, 300), At(500, 670), At(500, 1500) };
        });

        Assert.Equal(
            [Raylib_cs.MouseCursor.PointingHand, Raylib_cs.MouseCursor.PointingHand, Raylib_cs.MouseCursor.Default, Raylib_cs.MouseCursor.IBeam, Raylib_cs.MouseCursor.Default],
            shapes);
    }

    [InputFact]
    public void A_middle_click_on_an_input_pastes_the_primary_selection_there()
    {
        var text = window.Run(host =>
        {
            var input = OneInputScreen(host);
            // The ordinary clipboard gets a different text, so a middle click that pasted from it
            // instead of the primary selection would show in the result.
            host.Clipboard.SetText("not this one");
            var id = WindowId(host);

            // Other checks on this display may take the primary selection between our xclip owning it and
            // the click: the paste is tried again then, up to three times.
            for (var attempt = 0; attempt < 3 && input.Text.Length == 0; attempt++)
            {
                // xclip owns the primary selection until it has served two requests: the first is ours,
                // to know it owns it before the click (on a loaded machine it takes a while), the second the app's.
                var start = new System.Diagnostics.ProcessStartInfo("xclip", "-quiet -loops 2 -selection primary -i") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
                using var owner = System.Diagnostics.Process.Start(start)!;
                owner.StandardInput.Write("выделено");
                // xclip reads its input to the end before it offers the selection, so without
                // closing the stream it would go on waiting and never own it.
                owner.StandardInput.Close();
                WaitOwned();
                XdoTool.Run(host, "mousemove", "--window", id, Px(500), Px(370), "click", "2");
                // The paste needs another process to answer, so it may come after Run has
                // returned. Frames go on until text appears, for ten seconds at most; an input
                // still empty then leads to the next attempt.
                var giveUp = DateTime.UtcNow.AddSeconds(10);
                while (input.Text.Length == 0 && DateTime.UtcNow < giveUp)
                {
                    host.RunFrame();
                }

                // When the second request never came, xclip would stay alive as owner of the
                // selection. Disposing the Process object does not end the program, so it is
                // killed before another attempt starts.
                if (!owner.WaitForExit(2000))
                {
                    owner.Kill();
                }
            }

            return input.Text;
        });

        Assert.Equal("выделено", text);

        // Polls until the primary selection reads back as our text, with up to 100 reads 50 ms
        // apart. It returns quietly if that never happens: the click is then tried anyway, and the
        // outer loop decides.
        static void WaitOwned()
        {
            for (var i = 0; i < 100; i++)
            {
                var read = new System.Diagnostics.ProcessStartInfo("xclip", "-o -selection primary") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var p = System.Diagnostics.Process.Start(read)!;
                var got = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (got == "выделено")
                {
                    return;
                }

                Thread.Sleep(50);
            }
        }
    }

    [InputFact]
    public void Typing_edits_a_focused_input_with_cyrillic_backspace_and_paste()
    {
        var text = window.Run(host =>
        {
            var input = OneInputScreen(host);
            host.Clipboard.SetText("и буфер");
            var id = WindowId(host);
            Click(host, id, 500, 370);

            // xdotool swaps a spare key's mapping for each letter outside the keymap; too fast and the window reads a stale one.
            XdoTool.Run(host, "type", "--delay", "120", "Привет, мир");
            // Three backspaces take away "мир" and leave "Привет, " with its trailing space, to
            // which the paste adds "и буфер".
            XdoTool.Run(host, "key", "--delay", "40", "BackSpace", "BackSpace", "BackSpace");
            // The pauses keep ctrl down for a while before and after the v, so frames run with the
            // modifier held and the key is read as a shortcut.
            XdoTool.Run(host, "keydown", "ctrl", "sleep", "0.1", "key", "v", "sleep", "0.1", "keyup", "ctrl");
            return input.Text;
        });

        Assert.Equal("Привет, и буфер", text);
    }

    [InputFact]
    public void Ctrl_z_undoes_typing_and_ctrl_y_redoes_it()
    {
        var (undone, redone) = window.Run(host =>
        {
            var input = OneInputScreen(host);
            var id = WindowId(host);
            Click(host, id, 500, 370);
            XdoTool.Run(host, "type", "--delay", "60", "ab");
            XdoTool.Run(host, "keydown", "ctrl", "sleep", "0.1", "key", "z", "sleep", "0.1", "keyup", "ctrl");
            // Taken before the redo changes the text again. One ctrl+z is expected to remove both
            // letters, so "ab" typed in one go counts as a single undo step.
            var afterUndo = input.Text;
            XdoTool.Run(host, "keydown", "ctrl", "sleep", "0.1", "key", "y", "sleep", "0.1", "keyup", "ctrl");
            return (afterUndo, input.Text);
        });

        Assert.Equal(("", "ab"), (undone, redone));
    }

    [InputFact]
    public void The_wheel_scrolls_a_list_down_and_back_up()
    {
        var (down, back) = window.Run(host =>
        {
            UiScrollView? view = null;
            var tree = TestScreen.Tree(window.Measurer, root =>
            {
                var viewport = TestScreen.Place(root, "list", 100, 300, 880, 800);
                viewport.AddComponent<UiMask>();
                var content = TestScreen.Place(viewport, "rows", 0, 0, 880, 4000);
                content.AddComponent<UiBox>().Color = new UiColor(200, 220, 240);
                view = viewport.AddComponent<UiScrollView>();
                view.Content = content;
                view.Horizontal = false;
            });
            host.Tree = tree;
            tree.Load();
            host.RunFrame();
            var id = WindowId(host);
            // How far the content's top has moved above the view's top, in reference units: 0 at
            // rest, growing as the list scrolls down. The rows are 4000 tall in a view of 800, so
            // three notches stay well short of the end.
            float Scrolled() => view!.ViewRect.Y - view.ContentRect().Y;
            // Raylib keeps only the last wheel event of a frame, so the notches come far enough apart
            // to land in frames of their own even on a busy machine.
            XdoTool.Run(host, "mousemove", "--window", id, Px(500), Px(700), "click", "--repeat", "3", "--delay", "200", "5");
            var afterDown = Scrolled();
            // X reports the wheel as buttons: 5 is a notch down and 4 a notch up. Three of each
            // should cancel out, with 120 units to a notch.
            XdoTool.Run(host, "click", "--repeat", "3", "--delay", "200", "4");
            return (afterDown, Scrolled());
        });

        Assert.Equal(3 * 120, down, 1);
        Assert.Equal(0, back, 1);
    }

    [InputFact]
    public void Characters_and_keys_read_in_one_frame_keep_the_order_they_were_typed_in()
    {
        var text = window.Run(host =>
        {
            var input = OneInputScreen(host, multiline: true);
            var id = WindowId(host);
            Click(host, id, 500, 370);
            // The text grows as "a.b", a line break, then "c"; ctrl+Home goes to the very start,
            // where "d" lands, giving "da.b\nc". Handling all characters before all keys, or the
            // reverse, would put the break or the "d" elsewhere. The input must be multiline for
            // Return to break the line.
            XdoTool.RunInOneFrame(host, "type --delay 0 a.b", "key Return", "type --delay 0 c", "key ctrl+Home", "type --delay 0 d");
            return input.Text;
        });

        Assert.Equal("da.b\nc", text);
    }

    [InputFact]
    public void Ctrl_a_right_after_a_click_in_the_same_frame_selects_everything()
    {
        var selected = window.Run(host =>
        {
            var input = OneInputScreen(host);
            input.Text = "all of it";
            host.RunFrame();
            var id = WindowId(host);
            XdoTool.Run(host, "mousemove", "--window", id, Px(500), Px(370));
            // Both go in one command, click first. The input has no focus until the click is
            // handled, so the shortcut works only if the two are taken in the order they were
            // sent.
            XdoTool.RunInOneFrame(host, "click 1 key ctrl+a");
            return input.SelectedText;
        });

        Assert.Equal("all of it", selected);
    }

    /// <summary>A screen of one text input across the middle (reference 100,300 to 980,440), shown and drawn once.</summary>
    // One button at 200,600 (400 by 200 reference units), pressed by the checks' clicks.
    private void OneButtonScreen(RaylibWindowHost host, Action clicked)
    {
        var tree = TestScreen.Tree(window.Measurer, root =>
        {
            var node = TestScreen.Place(root, "button", 200, 600, 400, 200);
            node.AddComponent<UiBox>().Color = new UiColor(40, 90, 200);
            node.AddComponent<UiButton>().OnClick.AddListener(clicked);
        });
        // The tree is loaded and one frame is run before any input is sent, so the button is
        // already in place when the first click arrives.
        host.Tree = tree;
        tree.Load();
        host.RunFrame();
    }

    /// <summary>
    /// The host's clipboard is passed on because TestScreen.Tree otherwise gives the tree a
    /// MemoryClipboard of its own, and a paste would not see what a check put in host.Clipboard.
    /// The build callback sets the input, so it can be returned only after the tree has been built.
    /// </summary>
    private UiTextInput OneInputScreen(RaylibWindowHost host, bool multiline = false)
    {
        UiTextInput? input = null;
        var tree = TestScreen.Tree(window.Measurer, root =>
        {
            var node = TestScreen.Place(root, "input", 100, 300, 880, 140);
            node.AddComponent<UiBox>().Color = new UiColor(245, 245, 245);
            input = node.AddComponent<UiTextInput>();
            input.Multiline = multiline;
        }, host.Clipboard);
        host.Tree = tree;
        tree.Load();
        host.RunFrame();
        return input!;
    }

    /// <summary>
    /// A press held for a moment: raylib keeps button state, not button events, so a press and its
    /// release inside one frame (what "xdotool click" sends) would leave no trace.
    /// </summary>
    private static void Click(RaylibWindowHost host, string id, float x, float y) =>
        XdoTool.Run(host, "mousemove", "--window", id, Px(x), Px(y), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>The test window's X id, found by its title.</summary>
    private static string WindowId(RaylibWindowHost host)
    {
        // The search below matches the title exactly, so a changed title fails here with a clear
        // message and not as a window that cannot be found.
        Assert.Equal("Campus", host.Options.Title);
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        // With --all a window must match both the process id and the name, which leaves out a
        // Campus window of another process. If several match, the last one listed is used.
        var start = new System.Diagnostics.ProcessStartInfo("xdotool", $"search --all --pid {pid} --name ^Campus$") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(start)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        p.WaitForExit();
        Assert.False(string.IsNullOrEmpty(id), "the test window was not found by its title");
        return id!;
    }
}
