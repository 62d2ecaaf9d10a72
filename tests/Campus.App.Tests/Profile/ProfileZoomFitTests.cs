using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.App.Tests.Profile;

/// <summary>
/// The profile's title, the student's name, the balance and the menu's captions at every zoom step in the
/// laptop's phone-shaped window, on a laptop's screen and on a full HD monitor: shown whole, clear of the
/// header's buttons and of the balance gauge, and the header's lines still inside the header.
/// </summary>
public sealed class ProfileZoomFitTests
{
    /// <summary>A name longer than most, as students have them.</summary>
    private const string LongName = "Oleksandra Kovalenko";

    public static TheoryData<int, int, float, string> Cases()
    {
        var data = new TheoryData<int, int, float, string>();
        foreach (var zoom in UiTree.ZoomSteps)
        {
            foreach (var language in new[] { "en", "uk" })
            {
                data.Add(417, 743, zoom, language);
                data.Add(1366, 768, zoom, language);
                data.Add(1920, 1080, zoom, language);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_title_the_name_and_the_balance_show_whole_at_every_zoom(int width, int height, float zoom, string language)
    {
        using var t = await TestApp.SignedInAs(TestApp.Student.Replace("Olena Koval", LongName, StringComparison.Ordinal));
        t.Notify(SProfileNotifications.s_toggle_lang_changed, null, language, language);
        t.Host.Resize(width, height);
        t.Host.Tree.Zoom = zoom;
        t.Host.Step();
        t.Host.Step();

        var captions = t.Node("sBMenu").DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.Name.EndsWith("Label", StringComparison.Ordinal)).Select(n => n.Name);
        foreach (var name in new[] { "sProfileTitle", "sProfileFullName", "sProfileBalance", "sProfileBalanceCaption" }.Concat(captions))
        {
            var label = t.Get<UiLabel>(name);
            Assert.False(label.CurrentLayout?.Truncated ?? true, $"{name} '{label.Text}' is cut to '{label.VisibleText}' in {label.Node.Width:0} units");
        }

        var title = Ink(t.Get<UiLabel>("sProfileTitle"));
        foreach (var button in new[] { "sProfileBtnOpenQR", "sProfileBtnOpenFavorite", "s_profile_open_settings_personal" })
        {
            Assert.False(title.Overlaps(t.Host.Node(button).ScreenRect), $"the title {title} runs under {button} {t.Host.Node(button).ScreenRect}");
        }

        var balance = Ink(t.Get<UiLabel>("sProfileBalance"));
        var gauge = t.Host.Node("sProfileGauge").ScreenRect;
        Assert.False(balance.Overlaps(gauge), $"the balance {balance} runs under the gauge {gauge}");

        var header = t.Host.Node("sProfileHeader").ScreenRect;
        foreach (var line in new[] { "sProfilePhotoRing", "sProfileFullName", "sProfileCity" })
        {
            var r = t.Host.Node(line).ScreenRect;
            Assert.True(r.Y >= header.Y && r.Bottom <= header.Bottom + 0.5f, $"{line} {r} leaves the header {header}");
        }

        Assert.Empty(t.Host.Errors);
    }

    /// <summary>Where the label's text is drawn: its width from the start edge, its box's height.</summary>
    private static UiRect Ink(UiLabel label)
    {
        var r = label.Node.ScreenRect;
        var w = Math.Min(r.Width, label.CurrentLayout!.Width);
        return new UiRect(label.Align == UiTextAlign.Center ? r.X + ((r.Width - w) / 2) : r.X, r.Y, w, r.Height);
    }
}
