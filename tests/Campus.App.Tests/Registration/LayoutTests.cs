using System.Text.Json;
using Campus.App.Controller.Misc;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Net;

namespace Campus.App.Tests.Registration;

public sealed class LayoutTests
{
    [Fact]
    public async Task The_layout_loads_and_starts_on_the_language_screen_under_the_splash()
    {
        using var app = new LayoutApp();
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        app.Start();
        Assert.Empty(app.Host.Errors);
        Assert.True(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.Node("rLang").ActiveInHierarchy);

        await app.Idle();
        Assert.Empty(app.Host.Errors);
        Assert.False(app.Host.IsVisible("rSplash"));
        Assert.True(app.Host.IsVisible("rLang"));
        Assert.False(app.Host.IsVisible("rDropLanguage"));
        Assert.Equal("English", app.Host.TextOf("rDropLangOut"));
        Assert.Equal("Choose your language", app.Host.TextOf("rLangTitle"));
    }

    [Fact]
    public void Every_text_key_of_the_layout_is_in_every_language_of_the_table()
    {
        using var app = new LayoutApp().Start();
        var keys = app.Host.Root.FindAll<LocalizationTextController>().Select(c => c.key).Distinct().ToList();
        Assert.NotEmpty(keys);
        using var doc = JsonDocument.Parse(File.ReadAllText(RegTree.ShippedTablePath));
        foreach (var language in doc.RootElement.EnumerateArray())
        {
            var have = language.GetProperty("localization_data").EnumerateArray().Select(e => e.GetProperty("key").GetString()).ToHashSet();
            var missing = keys.Where(k => !have.Contains(k)).ToList();
            Assert.True(missing.Count == 0, $"{language.GetProperty("unique_name").GetString()} lacks {string.Join(", ", missing)}");
        }

        Assert.All(app.Host.Root.FindAll<LocalizationTextController>(), c => Assert.False(string.IsNullOrWhiteSpace(c.common_value), c.key));
    }

    [Fact]
    public void Every_registration_element_the_view_registers_is_wired()
    {
        using var app = new LayoutApp().Start();
        var view = app.App.view;
        var unwired = typeof(MainView).GetFields()
            .Where(f => f.Name.StartsWith('r') || f.Name is "HiddenLocalizationView" or "sDropFlagOut" or "sLanguageToggle" or "sLanguageToggleLabel")
            .Where(f => f.GetValue(view) == null)
            .Select(f => f.Name);
        Assert.Empty(unwired);
        Assert.Same(view.rSignUpGender, view.rDropGenderOut);
        Assert.NotEmpty(view.studentResViews);
        Assert.Equal("", view.rSignUpGender.Text);
    }

    public static TheoryData<string> Screens => new() { "rLang", "rSinSup", "rRole", "rSignIn", "rSignUp", "rForgotP", "rDropLanguage", "rDropGender" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_of_a_screen_is_a_comfortable_touch_target(string screen)
    {
        using var app = new LayoutApp().Start();
        var node = app.Host.Node(screen);
        for (var n = node; n != null; n = n.Parent)
        {
            n.SetActive(true);
        }

        app.Host.Step();
        var small = node.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.Components.Any(c => c is UiButton or UiToggle or UiTextInput))
            .Where(n => n.ScreenRect.Height < 112 || n.ScreenRect.Width < 112)
            .Select(n => $"{n.Name} {n.ScreenRect.Width}x{n.ScreenRect.Height}");
        Assert.Empty(small);
        Assert.Empty(app.Host.Errors);
    }
}
