/*
 * Checks HeadlessHost, which loads a layout and drives it without a window: finding targets,
 * tapping, typing, dragging, reading state, collecting errors, reloading and running until idle.
 * Host wraps a layout body, by default the shared Screen, and each test gets a fresh tree from it.
 * Tests of waiting use Splash, whose delay runs on the UI clock and whose optional reply runs in
 * real time, to tell the two kinds of wait apart.
 */
using System.Diagnostics;
using System.Numerics;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Headless;
using Campus.Ui.Input;
using Campus.Ui.Markup;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Core;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Headless;

public class HeadlessHostTests
{
    /// <summary>
    /// The positions matter. The cover spans x 500 to 900 and follows "under" (600 to 800) in the
    /// tree, so it lies over it. "flat" has a height of 0, so a press at its place lands on the
    /// panel around it. The caption of "ok" holds escaped bold tags, which lets tests compare the
    /// visible text with the stored one.
    /// </summary>
    private const string Screen = """
        <Node name="screen" anchor="stretch">
          <Node name="ok" anchor="top-left" size="200,100" pos="0,0"><TapTarget/><Node name="okLabel" anchor="stretch"><Caption Text="&lt;b&gt;Sign in&lt;/b&gt;"/></Node></Node>
          <Node name="hiddenButton" anchor="top-left" size="200,100" pos="300,0" active="false"><TapTarget/></Node>
          <Node name="under" anchor="top-left" size="200,100" pos="600,0"><TapTarget/></Node>
          <Node name="cover" anchor="top-left" size="400,300" pos="500,0"><Blocker/></Node>
          <Node name="broken" anchor="top-left" size="100,100" pos="0,-500"><Thrower/></Node>
          <Node name="phone" anchor="top-left" size="600,100" pos="0,-700"><UiTextInput/></Node>
          <Node name="privacy" anchor="top-left" size="100,100" pos="0,-900"><UiToggle/></Node>
          <Node name="flag" anchor="top-left" size="100,100" pos="0,-1100"><UiImage Texture="flag.png"/></Node>
          <Node name="panel" anchor="top-left" size="200,200" pos="0,-1300"><TapTarget/><Node name="flat" anchor="center" size="100,0"><TapTarget/></Node></Node>
        </Node>
        """;

    /// <summary>
    /// Adds what Screen needs beyond its markup: a 2 by 2 picture for flag.png with all three
    /// colours at 9, and a HookLog among the services.
    /// </summary>
    private static HeadlessHost Host(string body = Screen, MemoryLayout? layout = null)
    {
        layout ??= new MemoryLayout();
        layout.With("main.xml", $"<Layout>{body}</Layout>");
        layout.Pictures["flag.png"] = UiTexture.Solid(2, 2, 9, 9, 9);
        return HeadlessHost.FromLayout(layout.Options, "main.xml", new HeadlessOptions { Services = s => s.With(new HookLog()) });
    }

    [Fact]
    public void Tap_by_name_or_visible_text_clicks_through_the_event_system()
    {
        var host = Host();
        Assert.True(host.Tap("ok").Reaches);
        Assert.True(host.Tap("Sign in").Reaches);
        // Both taps count on the same button: the name finds it directly, and the text finds its
        // child label, whose press goes up to the button. The bold tags are no part of the text
        // searched for.
        Assert.Equal(2, host.Find<TapTarget>("ok")!.Clicks);
    }

    /// <summary>
    /// One row for each way a press can miss: the target is hidden, another node lies over it, or
    /// its own area is empty and the press goes to its parent.
    /// </summary>
    public static TheoryData<string, string> Unreachable => new()
    {
        { "hiddenButton", "'hiddenButton' is hidden" },
        { "under", "'under' is covered by 'cover'" },
        { "flat", "'flat' does not take the press: it goes to 'panel'" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_hidden_or_covered_element_does_nothing(string target, string problem)
    {
        var host = Host();
        var plan = host.Tap(target);
        Assert.Equal(problem, plan.Problem);
        // Tap returns a plan with the problem instead of throwing, and the target must not have
        // received even the start of a press.
        Assert.Equal(0, host.Node(target).GetComponent<TapTarget>()!.Downs);
    }

    [Fact]
    public void An_unknown_target_lists_the_closest_names_and_texts()
    {
        // An unknown target does throw, unlike one that is found but cannot be reached.
        var ex = Assert.Throws<UiTargetNotFoundException>(() => Host().Tap("Sign im"));
        Assert.Equal("nothing named or showing 'Sign im' (closest: 'Sign in')", ex.Message);
    }

    [Fact]
    public void Errors_escaping_handlers_are_collected_and_input_goes_on()
    {
        var host = Host();
        host.Tap("broken");
        host.Tap("ok");
        // The exception of the first tap ends up in Errors instead of leaving Tap, and the second
        // tap still clicks its button.
        Assert.Single(host.Errors);
        Assert.Contains("broken handler", host.Errors[0]);
        Assert.Equal(1, host.Find<TapTarget>("ok")!.Clicks);
    }

    [Fact]
    public void Type_focuses_the_input_and_types_at_the_caret()
    {
        var host = Host();
        Assert.True(host.Type("phone", "+7 999"));
        // Typing again into the focused input leaves the caret where it is: "12" goes on at the
        // end, and after Home the "x" goes in front.
        Assert.True(host.Type("phone", "12"));
        Assert.Equal("+7 99912", host.TextOf("phone"));
        host.Key(UiKey.Home);
        host.Type("phone", "x");
        Assert.Equal("x+7 99912", host.TextOf("phone"));
        host.Key(UiKey.A, UiModifiers.Control);
        // Ctrl+A has selected the whole text, so a single backspace character empties the input.
        host.Type("phone", "\b");
        Assert.Equal("", host.TextOf("phone"));
    }

    [Fact]
    public void State_reads_visibility_text_toggles_and_pictures()
    {
        var host = Host();
        Assert.True(host.IsVisible("ok"));
        Assert.True(host.IsVisible("Sign in"));
        Assert.False(host.IsVisible("hiddenButton"));
        // IsVisible answers false for an unknown name, where Tap would throw.
        Assert.False(host.IsVisible("no such thing"));
        // TextOf on the button reads its child's caption and returns the stored text, tags
        // included.
        Assert.Equal("<b>Sign in</b>", host.TextOf("ok"));
        Assert.False(host.IsOn("privacy"));
        host.Tap("privacy");
        Assert.True(host.IsOn("privacy"));
        Assert.Equal(9, host.ImageOf("flag")!.Rgba[0]);
    }

    [Fact]
    public void RunUntilIdle_skips_time_waits_without_waiting_for_real()
    {
        var host = Host("""
            <Node name="rSplash" anchor="stretch"><Splash Seconds="30" Next="rLang"/></Node>
            <Node name="rLang" active="false"/>
            """);
        var real = Stopwatch.StartNew();
        // The task is already complete when it is returned, which proves that the 30 s passed on
        // the UI clock alone. The 5 s limit on real time is a second check.
        Assert.True(host.RunUntilIdle().IsCompletedSuccessfully);
        Assert.True(real.Elapsed < TimeSpan.FromSeconds(5));
        Assert.True(host.IsVisible("rLang"));
        // The splash may end slightly after 30 s, since it is resumed only when the clock next
        // moves on.
        Assert.InRange(host.Find<Splash>("rSplash")!.FinishedAt, 30, 30.1);
    }

    [Fact]
    public async Task RunUntilIdle_really_waits_on_what_is_outside_the_clock()
    {
        // The reply of 150 ms is a real delay that advancing the UI clock cannot shorten, so this
        // run has to be awaited.
        var host = Host("""
            <Node name="rSplash" anchor="stretch"><Splash Seconds="2" ReplyMilliseconds="150" Next="rLang"/></Node>
            <Node name="rLang" active="false"/>
            """);
        Assert.True(await host.RunUntilIdle());
        Assert.True(host.IsVisible("rLang"));
        // UI time goes on during the real wait: 0.15 s for the reply plus 2 s for the splash, less
        // 0.05 s of tolerance.
        Assert.True(host.Clock.Now >= 2.15 - 0.05);
    }

    [Fact]
    public async Task RunUntilIdle_reports_a_UI_still_busy_after_the_limit()
    {
        // The splash needs 100 s and the limit is 10 s, so the result is false and the node,
        // hidden only at the end, is still shown.
        var host = Host("<Node name=\"s\"><Splash Seconds=\"100\"/></Node>");
        Assert.False(await host.RunUntilIdle(maxSeconds: 10));
        Assert.True(host.IsVisible("s"));
    }

    [Fact]
    public void Drag_moves_a_drag_handler_and_does_not_click()
    {
        var host = Host("""
            <Node name="list" anchor="stretch"><DragTarget/>
              <Node name="row" anchor="top-left" size="400,100"><TapTarget/></Node>
            </Node>
            """);
        // The press starts on the row, which has only a tap target, so the drag goes to the list
        // above it. The row must not count a click when the pointer is released.
        host.Drag("row", new Vector2(0, 300));
        var drag = host.Find<DragTarget>("list")!;
        Assert.Equal((1, 1), (drag.Begins, drag.Ends));
        Assert.True(drag.Moved.Y > 250);
        Assert.Equal(0, host.Find<TapTarget>("row")!.Clicks);
    }

    [Fact]
    public void Reload_builds_a_fresh_tree()
    {
        var host = Host();
        var before = host.Find<TapTarget>("ok");
        host.Reload();
        Assert.NotSame(before, host.Find<TapTarget>("ok"));
        // The first load and the reload make 2.
        Assert.Equal(2, host.Tree.LoadCount);
    }

    [Fact]
    public void A_broken_layout_fails_when_the_host_is_made()
    {
        // No element is called Nope, so FromLayout itself throws and no host with half a tree is
        // handed out.
        var layout = new MemoryLayout().With("main.xml", "<Layout><Node><Nope/></Node></Layout>");
        Assert.Throws<LayoutException>(() => HeadlessHost.FromLayout(layout.Options, "main.xml"));
    }

    [Fact]
    public void Text_is_measured_with_the_embedded_fonts_by_default()
    {
        var host = Host();
        Assert.IsType<Campus.Ui.Text.StbTextMeasurer>(host.Services.Text);
    }

    [Fact]
    public void The_label_element_is_found_by_its_text()
    {
        // The text belongs to the label inside, so the tap finds "t" and the click reaches its
        // parent "b".
        var host = Host("<Node name=\"b\" anchor=\"top-left\" size=\"300,100\"><TapTarget/><Node name=\"t\" anchor=\"stretch\"><UiLabel Text=\"Next\"/></Node></Node>");
        host.Tap("Next");
        Assert.Equal(1, host.Find<TapTarget>("b")!.Clicks);
        Assert.IsType<UiLabel>(host.Find<UiLabel>("Next"));
    }
}
