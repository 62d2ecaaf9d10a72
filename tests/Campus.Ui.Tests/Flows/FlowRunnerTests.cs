/*
 * Runs parsed flows with FlowRunner against headless hosts and checks the result: passed or not,
 * the steps run, the failing line, the message and the notes. Most cases go through Run, which
 * builds a new host from the shared splash and sign-in layout, so no flow sees the state another
 * left behind. The last two tests build small layouts of their own, for a covered button and for a
 * masked input. Flows against the shared layout must wait for the splash to end before they can
 * use the form.
 */
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Headless;
using Campus.Ui.Tests.Core;
using Campus.Ui.Tests.Headless;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Flows;

public class FlowRunnerTests
{
    // A splash that gives way to a sign-in form after 2 s (its reply arriving in real time first);
    // the button shows the error label through a layout-bound listener.
    private const string Layout = """
        <Layout>
          <Node name="rSplash" anchor="stretch"><Blocker/><Splash Seconds="2" ReplyMilliseconds="50" Next="rSignIn"/><Caption Text="Loading"/></Node>
          <Node name="rSignIn" anchor="stretch" active="false">
            <Node name="rSignInPhone" anchor="top-stretch" size="0,120" pos="0,-100"><UiTextInput/></Node>
            <Node name="rSignInErrorNumber" anchor="top-stretch" size="0,60" pos="0,-250" active="false"><Caption Text="Wrong number"/></Node>
            <Node name="r_try_sign_in" anchor="bottom-stretch" size="0,150" pos="0,100"><TapTarget Clicked="errorShower/Shower.Show"/><Node name="caption" anchor="stretch"><Caption Text="Sign in"/></Node></Node>
            <Node name="rSignUpPrivacy" anchor="bottom-left" size="100,100" pos="0,400"><UiToggle/></Node>
            <Node name="errorShower"><Shower Target="rSignInErrorNumber"/></Node>
            <Node name="brokenButton" anchor="bottom-right" size="100,100" pos="0,400"><Thrower/></Node>
          </Node>
        </Layout>
        """;

    /// <summary>
    /// Parses the flow under the name test.flow and plays it on a host of its own. The host is
    /// returned too, so that a test can look at the state of the UI after the last step.
    /// </summary>
    private static async Task<(FlowResult Result, HeadlessHost Host)> Run(string flow)
    {
        var layout = new MemoryLayout().With("main.xml", Layout);
        var host = HeadlessHost.FromLayout(layout.Options, "main.xml");
        var result = await new FlowRunner().RunAsync(host, FlowParser.Parse(flow, "test.flow"));
        return (result, host);
    }

    [Fact]
    public async Task A_whole_journey_passes()
    {
        var (result, host) = await Run("""
            # the splash first
            assertVisible Loading
            assertHidden rSignIn
            waitFor rSignInPhone 5
            assertHidden Loading
            type rSignInPhone +7 999
            assertText rSignInPhone +7 999
            assertHidden Wrong number
            tap Sign in
            assertVisible rSignInErrorNumber
            assertText rSignInErrorNumber Wrong number
            tap rSignUpPrivacy
            key Enter
            wait 0.5
            screenshot sign-in.png
            """);

        // The result is passed as the assertion message, so a broken journey shows its own report
        // and not just a false value.
        Assert.True(result.Passed, result.ToString());
        Assert.Equal(14, result.StepsRun);
        // The toggle was tapped once, and the Enter sent after that must not have turned it off
        // again.
        Assert.True(host.IsOn("rSignUpPrivacy"));
        // A screenshot on a host that cannot draw leaves a note and does not fail the flow; the
        // step is still among the 14 counted.
        Assert.Equal(["line 15: screenshot 'sign-in.png' skipped: this host does not draw"], result.Notes);
    }

    public static TheoryData<string, int, string> Failures => new()
    {
        { "tap Sign in", 1, "'caption' is hidden: its ancestor 'rSignIn' is hidden" },
        { "waitFor rSignInPhone 1", 1, "not shown after 1 s: 'rSignInPhone' is hidden: its ancestor 'rSignIn' is hidden" },
        { "waitFor rSignInPhone\nassertVisible rSignInErrorNumber", 2, "'rSignInErrorNumber' is hidden" },
        { "waitFor rSignInPhone\nassertText rSignInErrorNumber Wrong phone", 2, "'rSignInErrorNumber' shows \"Wrong number\", not \"Wrong phone\"" },
        { "assertVisible Loadin", 1, "nothing named or showing 'Loadin' (closest: 'Loading')" },
        { "tap rSignInPhon", 1, "nothing named or showing 'rSignInPhon' (closest: 'rSignInPhone', 'rSignIn')" },
        { "assertHidden Loading", 1, "'rSplash' is shown with the text 'Loading'" },
        { "assertHidden nothing-like-this", 1, "nothing named or showing 'nothing-like-this'" },
        { "waitFor rSignInPhone\ntype caption hi", 2, "'caption' is not a text input" },
        { "waitFor rSignInPhone\nassertFocused rSignInPhone", 2, "nothing has the keyboard focus" },
        { "waitFor rSignInPhone\ntype rSignInPhone 1\nassertFocused Sign in\nassertFocused rSignUpPrivacy", 3, "the keyboard focus is on 'rSignInPhone'" },
        // the tap itself lands; the handler behind it throws, and only its first line is reported
        { "waitFor rSignInPhone\ntap brokenButton\nassertVisible rSignInPhone", 2, "error in the UI: Unhandled InvalidOperationException in Thrower on 'brokenButton': broken handler" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failing_step_reports_its_line_and_what_was_found(string flow, int line, string message)
    {
        var (result, _) = await Run(flow);
        Assert.False(result.Passed);
        Assert.Equal(line, result.FailedLine);
        Assert.Equal(message, result.Message);
    }

    [Fact]
    public async Task A_tap_on_a_covered_element_fails_without_pressing_it()
    {
        // The dialog comes after the button in the tree and stretches over the screen, so its
        // Blocker lies on top and takes the press.
        var layout = new MemoryLayout().With("main.xml", """
            <Layout>
              <Node name="button" anchor="center" size="200,200"><TapTarget/></Node>
              <Node name="dialog" anchor="stretch"><Blocker/></Node>
            </Layout>
            """);
        var host = HeadlessHost.FromLayout(layout.Options, "main.xml");
        var result = await new FlowRunner().RunAsync(host, FlowParser.Parse("tap button"));
        Assert.Equal("'button' is covered by 'dialog'", result.Message);
        // No press may have arrived at all: the cover has to be found before any input is sent.
        Assert.Equal(0, host.Find<TapTarget>("button")!.Downs);
    }

    [Fact]
    public async Task Text_for_a_masked_input_shows_in_progress_and_reports_by_its_length_only()
    {
        var layout = new MemoryLayout().With("main.xml", """
            <Layout>
              <Node name="rPhone" anchor="top-stretch" size="0,120" pos="0,-100"><UiTextInput/></Node>
              <Node name="rPassword" anchor="top-stretch" size="0,120" pos="0,-300"><UiTextInput ContentType="Password"/></Node>
            </Layout>
            """);
        var host = HeadlessHost.FromLayout(layout.Options, "main.xml");
        var shown = new List<string>();
        // OnStep collects the text of each step as the runner announces it, which is what someone
        // watching the run would see.
        var runner = new FlowRunner { OnStep = step => shown.Add(step.ToString()) };

        var result = await runner.RunAsync(host, FlowParser.Parse("""
            type rPhone +7 999
            type rPassword "top secret"
            assertText rPassword top secret
            assertText rPassword wrong secret
            """));

        // Only the password steps are masked: "top secret" shows as 10 characters and "wrong
        // secret" as 12, while the phone text stays readable. The fourth entry shows that a step
        // is announced even when it then fails.
        Assert.Equal(
            ["type rPhone +7 999", "type rPassword <10 characters>", "assertText rPassword <10 characters>", "assertText rPassword <12 characters>"],
            shown);
        // The masking is for display only; the input received the real text, without the quotes of
        // the flow line.
        Assert.Equal("top secret", host.Find<UiTextInput>("rPassword")!.Text);
        Assert.Equal(4, result.FailedLine);
        // The failure report compares lengths, so neither the expected nor the held text appears
        // in it.
        Assert.Equal("line 4: assertText rPassword <12 characters>: 'rPassword' holds 10 characters, not the 12 expected", result.ToString());
    }
}
