/*
 * Checks how `FlowParser.Parse` turns script text into steps, and how it reports text that it
 * can't read. Two theory tables feed it one line at a time: `Lines` compares the whole resulting
 * step, and `BadLines` compares the start of the reported problem. Two facts use longer scripts to
 * pin down line numbering and the collecting of several errors. `Parse` is static and gets its
 * whole input as arguments, so the tests share no state and can run in any order.
 */
using Campus.Ui.Flows;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Flows;

public class FlowParserTests
{
    /// <summary>
    /// The expected step keeps the line exactly as typed in its second argument, while the other
    /// fields hold the parsed form: "TAP" still gives Tap, and "wide" gives the value "Wide".
    /// Unquoted text runs on to the end of the line, so "tap Sign in" has one target. In waitFor a
    /// last bare number is the timeout, so "Welcome back 3" waits 3 seconds for "Welcome back",
    /// while quotes keep the 5 of "Lesson 5" in the target and leave the default timeout.
    /// </summary>
    public static TheoryData<string, FlowStep> Lines => new()
    {
        { "tap r_try_sign_in", new FlowStep(1, "tap r_try_sign_in", FlowStepKind.Tap, Target: "r_try_sign_in") },
        { "tap Sign in", new FlowStep(1, "tap Sign in", FlowStepKind.Tap, Target: "Sign in") },
        { "TAP \"  padded \"", new FlowStep(1, "TAP \"  padded \"", FlowStepKind.Tap, Target: "  padded ") },
        { "type rSignInPhone +7 999 123", new FlowStep(1, "type rSignInPhone +7 999 123", FlowStepKind.Type, Target: "rSignInPhone", Value: "+7 999 123") },
        { "type \"my input\" \"a\\nb\"", new FlowStep(1, "type \"my input\" \"a\\nb\"", FlowStepKind.Type, Target: "my input", Value: "a\nb") },
        { "key Enter", new FlowStep(1, "key Enter", FlowStepKind.Key, Target: "Enter", Key: UiKey.Enter) },
        { "key Ctrl+A", new FlowStep(1, "key Ctrl+A", FlowStepKind.Key, Target: "Ctrl+A", Key: UiKey.A, Modifiers: UiModifiers.Control) },
        { "key shift+tab", new FlowStep(1, "key shift+tab", FlowStepKind.Key, Target: "shift+tab", Key: UiKey.Tab, Modifiers: UiModifiers.Shift) },
        { "wait 2.5", new FlowStep(1, "wait 2.5", FlowStepKind.Wait, Seconds: 2.5) },
        { "waitFor rLang", new FlowStep(1, "waitFor rLang", FlowStepKind.WaitFor, Target: "rLang", Seconds: FlowParser.DefaultWaitForSeconds) },
        { "waitFor Welcome back 3", new FlowStep(1, "waitFor Welcome back 3", FlowStepKind.WaitFor, Target: "Welcome back", Seconds: 3) },
        { "waitFor \"Lesson 5\"", new FlowStep(1, "waitFor \"Lesson 5\"", FlowStepKind.WaitFor, Target: "Lesson 5", Seconds: FlowParser.DefaultWaitForSeconds) },
        { "waitFor \"Lesson 5\" 1", new FlowStep(1, "waitFor \"Lesson 5\" 1", FlowStepKind.WaitFor, Target: "Lesson 5", Seconds: 1) },
        { "assertVisible gStudentProfile", new FlowStep(1, "assertVisible gStudentProfile", FlowStepKind.AssertVisible, Target: "gStudentProfile") },
        { "assertHidden Wrong password", new FlowStep(1, "assertHidden Wrong password", FlowStepKind.AssertHidden, Target: "Wrong password") },
        { "assertText rDropLangOut English (UK)", new FlowStep(1, "assertText rDropLangOut English (UK)", FlowStepKind.AssertText, Target: "rDropLangOut", Value: "English (UK)") },
        { "assertText rSignInErrorNumber \"\"", new FlowStep(1, "assertText rSignInErrorNumber \"\"", FlowStepKind.AssertText, Target: "rSignInErrorNumber", Value: "") },
        { "screenshot out/sign-in.png", new FlowStep(1, "screenshot out/sign-in.png", FlowStepKind.Screenshot, Value: "out/sign-in.png") },
        { "window 1600x900", new FlowStep(1, "window 1600x900", FlowStepKind.Window, Value: "1600x900") { Width = 1600, Height = 900 } },
        { "waitForLayout wide 30", new FlowStep(1, "waitForLayout wide 30", FlowStepKind.WaitForLayout, Value: "Wide", Seconds: 30) },
        { "waitForLayout Portrait", new FlowStep(1, "waitForLayout Portrait", FlowStepKind.WaitForLayout, Value: "Portrait", Seconds: 10) },
    };

    /// <summary>
    /// The expected step is a separate instance, so this relies on `FlowStep` comparing by value.
    /// `Assert.Single` also fails if the line gives no step or more than one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_becomes_one_step(string line, FlowStep expected) =>
        Assert.Equal(expected, Assert.Single(FlowParser.Parse(line).Steps));

    /// <summary>
    /// Line numbers count lines of the text, not steps, so an error or a step can be found in the
    /// script.
    /// </summary>
    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_steps_keep_their_line_numbers()
    {
        var script = FlowParser.Parse("# sign in\r\n\r\ntap a\n   # indented comment\n  wait 1  \n");
        Assert.Equal([1 + 2, 5], script.Steps.Select(s => s.Line));
        Assert.Equal("wait 1", script.Steps[1].Source);
    }

    /// <summary>
    /// The second column is a prefix of the problem, so an entry may stop before the rest of the
    /// message, as the "closest" ones do. Well-formed input out of range is refused too: "wait -1"
    /// is a number and "0x900" has the right shape, yet both are errors.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "tapp ok", "unknown step 'tapp' (closest: 'tap'" },
        { "tap", "'tap' needs a node name or a visible text" },
        { "type phone", "'type' needs the text to type after 'phone'" },
        { "type", "'type' needs an input name and a text" },
        { "wait soon", "'soon' is not a number of seconds" },
        { "wait -1", "'-1' is not a number of seconds" },
        { "key Entr", "unknown key 'Entr' (closest: 'Enter'" },
        { "key Hyper+A", "unknown modifier 'Hyper' in 'Hyper+A' (Ctrl, Shift or Alt)" },
        { "tap \"open", "unterminated quote in \"open" },
        { "tap \"a\" b", "unexpected text after the quoted \"a\": 'b'" },
        { "assertText", "'assertText' needs a node name and the expected text" },
        { "screenshot", "'screenshot' needs a file name" },
        { "window", "'window' needs a size such as 1600x900" },
        { "window 1600", "'window' needs WIDTHxHEIGHT in pixels, such as 1600x900, not '1600'" },
        { "window 0x900", "'window' needs WIDTHxHEIGHT in pixels" },
        { "waitForLayout tall", "'waitForLayout' needs wide or portrait, not 'tall'" },
        { "waitForLayout 1", "'waitForLayout' needs wide or portrait, not '1'" },
        { "waitFor \"x\" later", "'later' is not a number of seconds" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_reported_with_its_number(string line, string problem)
    {
        var ex = Assert.Throws<FlowParseException>(() => FlowParser.Parse($"# header\n{line}", "login.flow"));
        var error = Assert.Single(ex.Errors);
        Assert.Equal(2, error.Line);
        Assert.StartsWith(problem, error.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_bad_line_is_reported_before_anything_runs()
    {
        var ex = Assert.Throws<FlowParseException>(() => FlowParser.Parse("tap a\nfly b\nwait x\ntap c", "x.flow"));
        Assert.Equal([2, 3], ex.Errors.Select(e => e.Line));
        Assert.Contains("x.flow: line 2: unknown step 'fly'", ex.Message);
    }
}
