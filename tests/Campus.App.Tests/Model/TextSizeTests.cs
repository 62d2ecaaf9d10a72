/*
 * Checks that no text in the app gets too small to read on a small laptop. The single test loads
 * the app, switches on the whole node tree, lays it out, then gathers name, size and style from
 * labels and text inputs. Each size is turned into em pixels through the measurer and compared
 * with the limit in TextLegibility at the smaller of two window scales. Texts that fall short are
 * listed together in one failure message, so one run shows them all.
 */
using Campus.App.Controller.SProfile;
using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Text;

namespace Campus.App.Tests.Model;

public sealed class TextSizeTests
{
    /// <summary>Screen pixels per layout unit in the first window on a 1366×768 laptop under openbox (417×743: the title bar takes 25).</summary>
    private const float LaptopFirstWindow = 743f / 1920;

    [Fact]
    public void Every_text_of_every_screen_keeps_an_11_pixel_em_in_the_first_laptop_window_and_at_the_smallest_size()
    {
        using var app = new TestApp();
        app.Host.Load();
        foreach (var node in app.Host.Root.DescendantsAndSelf())
        {
            // Nodes that start hidden are switched on too, so screens that are not open after
            // loading are measured as well.
            node.SetActive(true);
        }

        app.Host.Tree.LayoutNow();
        var measurer = app.Host.Tree.Text;
        var texts = new List<(string Where, float Size, UiFontStyle Style)>();
        foreach (var node in app.Host.Root.DescendantsAndSelf())
        {
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case UiLabel label:
                        texts.Add((node.Name, label.FontSize, label.Style));
                        // A run inside a label can have its own size or style, so the runs are
                        // checked beside the label's base size.
                        texts.AddRange(label.Layout(float.PositiveInfinity, float.PositiveInfinity, measurer, false).Runs.Select(r => (node.Name, r.Size, r.Style)));
                        break;
                    case UiTextInput input:
                        texts.Add((node.Name, input.FontSize, input.Bold ? UiFontStyle.Bold : UiFontStyle.Regular));
                        // A placeholder size of 0 or less falls back to the input's own size.
                        texts.Add((node.Name + " placeholder", input.PlaceholderFontSize > 0 ? input.PlaceholderFontSize : input.FontSize, UiFontStyle.Italic));
                        break;
                }
            }
        }

        // Sizes the profile's inputs take from code while a warning shows.
        texts.Add(("profile warning", SEditProfileController.WarningFontSize, UiFontStyle.Regular));
        texts.Add(("profile placeholder", SEditProfileController.NormalFontSize, UiFontStyle.Regular));

        var smallest = TextLegibility.SmallestScale(TextLegibility.SmallestEm(app.Host.Root, measurer));
        Assert.True(smallest < LaptopFirstWindow, $"the smallest size ({smallest:0.###} px a unit) is not below the first laptop window ({LaptopFirstWindow:0.###})");
        // The 0.01 absorbs float rounding. At 743 / 1920, about 0.387 px a unit, an em of 30 units
        // gives about 11.6 px.
        var small = texts
            .Select(t => (t.Where, t.Size, Em: t.Size * measurer.EmFraction(t.Style)))
            .Where(t => t.Em * Math.Min(smallest, LaptopFirstWindow) < TextLegibility.SmallestEmPixels - 0.01f)
            .Select(t => $"{t.Where}: {t.Size} units, em {t.Em * LaptopFirstWindow:0.0} px in the first window, {t.Em * smallest:0.0} px at the smallest")
            .Distinct()
            .ToList();
        Assert.True(small.Count == 0, $"{small.Count} texts too small:{Environment.NewLine}{string.Join(Environment.NewLine, small)}");
    }
}
