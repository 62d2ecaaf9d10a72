/*
 * Measures the contrast of texts, focus rings and error outlines against what lies under them, in
 * both the light and the dark scheme. TextContrast works out the backgrounds and ratios; the tests
 * here bring the app into the state to be measured and compare with the limits. EverythingShown
 * prepares the two broad tests by switching on each node while remembering which were active at
 * load, and the signed-in test measures a real screen after a refused save.
 */
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Model;

public sealed class ContrastTests
{
    /// <summary>
    /// White on black is (1 + 0.05) / (0 + 0.05) = 21, and a colour on itself is 1. Results are
    /// compared to two decimal places.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#2F6BFF", "#2F6BFF", 1.0)]
    public void The_ratio_is_the_one_of_the_accessibility_guidelines(string a, string b, double expected) =>
        Assert.Equal(expected, TextContrast.Ratio(UiColor.Parse(a), UiColor.Parse(b)), 2);

    public static TheoryData<UiColorScheme> Schemes => [UiColorScheme.Light, UiColorScheme.Dark];

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Every_text_of_every_screen_is_readable_on_what_it_is_drawn_on(UiColorScheme scheme)
    {
        using var app = new TestApp();
        var (all, shownAtLoad) = EverythingShown(app, scheme);
        var samples = TextContrast.Samples(app.Host.Root, shownAtLoad);

        // A walk that found no texts would also find no failures, so a minimum count keeps the
        // test from passing on nothing.
        Assert.True(samples.Count > 100, $"only {samples.Count} texts found");
        var failing = samples.Where(s => s.Ratio < s.Needed).Select(s => s.ToString()).Distinct().ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} texts fail:{Environment.NewLine}{string.Join(Environment.NewLine, failing)}");
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_focus_ring_stands_out_from_whatever_it_is_drawn_on(UiColorScheme scheme)
    {
        using var app = new TestApp();
        var (all, shownAtLoad) = EverythingShown(app, scheme);
        var ring = app.Host.Root.Find<FocusRing>()!;
        // Measures at the middle of the ring's stroke: a gap of 4 and a width of 2 would give 5
        // units outside the element.
        var grow = ring.Gap + (ring.Width / 2);
        var focusable = all.Where(n => n.ScreenRect.Width > 0 && n.ScreenRect.Height > 0 && n.Components.Any(c =>
            c is UiSelectable { Focusable: true, Interactable: true } || c is IKeyboardHandler { AcceptsTabFocus: true })).ToList();

        Assert.True(focusable.Count > 50, $"only {focusable.Count} focusable elements found");
        // Each side of the ring can lie on a different colour, and each of them must reach 3:1,
        // the limit for a boundary, not the higher one for text.
        var failing = focusable
            .SelectMany(n => TextContrast.RingBackgrounds(n, shownAtLoad, grow).Select(b => (n, b, Ratio: TextContrast.Ratio(ring.Color, b))))
            .Where(s => s.Ratio < 3)
            .Select(s => $"{s.n.Name}: ring {ring.Color} on {s.b}: {s.Ratio:0.00}:1")
            .Distinct()
            .ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} rings fail:{Environment.NewLine}{string.Join(Environment.NewLine, failing)}");
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public async Task Warnings_and_refusals_are_readable_and_a_faulty_input_is_outlined_as_such(UiColorScheme scheme)
    {
        using var t = await TestApp.SignedInAs();
        t.Host.Tree.ColorScheme = scheme;
        t.Notify(s_profile_open_settings_personal);
        // An empty name, the number "12" and the address "no" are all refused, so the save brings
        // up three errors at once.
        var v = t.View;
        (v.sSettingsInputName.Text, v.sSettingsInputNumber.Text, v.sSettingsInputEmail.Text) = ("", "12", "no");
        t.Notify(s_settings_profile_save);
        t.Host.Step();

        // Taken after the step, so the error texts that have just appeared count as shown. Nothing
        // is forced visible here.
        var shown = t.Host.Root.DescendantsAndSelf().Where(n => n.ActiveSelf).ToHashSet();
        var samples = TextContrast.Samples(t.Host.Node("sSettingsProfile"), shown).Where(s => s.Where.Contains("sSettingsError", StringComparison.Ordinal)).ToList();
        // One text yields a sample for each background it may lie on, so distinct paths are
        // counted: one error for each of the three inputs.
        Assert.Equal(3, samples.Select(s => s.Where).Distinct().Count());
        Assert.All(samples, s => Assert.True(s.Ratio >= 4.5, s.ToString()));

        // The error outline is a boundary: 3:1 against the input's fill and the page around it.
        foreach (var box in new[] { "sSettingsInputNameBox", "sSettingsInputNumberBox", "sSettingsInputEmailBox" })
        {
            var outline = t.Get<UiBox>(box).OutlineColor;
            // A distance of 0 samples the middle of each edge of the box, and the appended fill
            // covers the inner side of the outline.
            foreach (var around in TextContrast.RingBackgrounds(t.Host.Node(box), shown, 0).Append(t.Get<UiBox>(box).Color))
            {
                Assert.True(TextContrast.Ratio(outline, around) >= 3, $"{box}: {outline} on {around}");
            }
        }
    }

    private static (List<UiNode> All, HashSet<UiNode> ShownAtLoad) EverythingShown(TestApp app, UiColorScheme scheme)
    {
        app.Host.Load();
        app.Host.Tree.ColorScheme = scheme;
        var all = app.Host.Root.DescendantsAndSelf().ToList();
        // The set must be filled before the loop below activates everything. Afterwards ActiveSelf
        // would be true everywhere, and hidden overlays would be taken for backgrounds.
        var shownAtLoad = all.Where(n => n.ActiveSelf).ToHashSet();
        foreach (var node in all)
        {
            node.SetActive(true);
        }

        // Nodes that were hidden until now need a layout pass, because the measurements read their
        // ScreenRect.
        app.Host.Tree.LayoutNow();
        return (all, shownAtLoad);
    }
}
