/*
 * Checks the contrast formula on known colour pairs, then applies it to the whole layout. The
 * second test makes all nodes active, lays them out and lets TextContrast compare each text with
 * the backgrounds it can be drawn on.
 */
using Campus.App.Tests.Registration;
using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.App.Tests.Model;

public sealed class ContrastTests
{
    [Theory]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#2F6BFF", "#2F6BFF", 1.0)]
    public void The_ratio_is_the_one_of_the_accessibility_guidelines(string a, string b, double expected) =>
        Assert.Equal(expected, TextContrast.Ratio(UiColor.Parse(a), UiColor.Parse(b)), 2);

    [Fact]
    public void Every_text_of_every_screen_is_readable_on_what_it_is_drawn_on()
    {
        using var app = new LayoutApp();
        app.Host.Load();
        var all = new List<UiNode>();
        void Gather(UiNode n)
        {
            all.Add(n);
            foreach (var child in n.Children)
            {
                Gather(child);
            }
        }

        Gather(app.Host.Root);
        // Taken before everything is activated, because TextContrast uses it to leave hidden
        // overlays out of the backgrounds.
        var shownAtLoad = all.Where(n => n.ActiveSelf).ToHashSet();
        foreach (var node in all)
        {
            node.SetActive(true);
        }

        // Nodes activated just now need their rectangles worked out before samples are taken by
        // position.
        app.Host.Tree.LayoutNow();
        var samples = TextContrast.Samples(app.Host.Root, shownAtLoad);

        // Guards against an empty or half-loaded layout, which would otherwise pass with nothing
        // to check.
        Assert.True(samples.Count > 100, $"only {samples.Count} texts found");
        var failing = samples.Where(s => s.Ratio < s.Needed).Select(s => s.ToString()).Distinct().ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} texts fail:{Environment.NewLine}{string.Join(Environment.NewLine, failing)}");
    }
}
