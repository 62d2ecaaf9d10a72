using System.Text.Json;
using Campus.App.Controller.Misc;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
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

        for (var i = 0; i < 5; i++)
        {
            app.Host.Step();
        }

        var small = node.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.Components.Any(c => c is UiButton or UiToggle or UiTextInput))
            .Where(n => n.ScreenRect.Height < 112 || n.ScreenRect.Width < 112)
            .Select(n => $"{n.Name} {n.ScreenRect.Width}x{n.ScreenRect.Height}");
        Assert.Empty(small);
        Assert.Empty(app.Host.Errors);
    }

    [Fact]
    public void Passwords_are_masked_and_phones_take_only_phone_characters()
    {
        using var app = new LayoutApp().Start();
        var view = app.App.view;
        Assert.All([view.rSignInPassword, view.rSignUpPassword, view.rSignUpConfirmPassword], i => Assert.Equal(UiContentType.Password, i.ContentType));
        Assert.All([view.rSignInPhone, view.rSignUpPhone], i => Assert.Equal(UiContentType.Phone, i.ContentType));

        view.gRegistration.SetActive(true);
        view.rSignIn.SetActive(true);
        view.rSignInPhone.InsertText("+38 (067) 123-45-67 ext. x");
        Assert.Equal("+38 (067) 123-45-67  ", view.rSignInPhone.Text);
        view.rSignInPassword.InsertText("secret");
        Assert.Equal("••••••", view.rSignInPassword.DisplayText);
    }

    public static TheoryData<string, string, string> LastInputs => new()
    {
        { "rSignIn", "rSignInPassword", "rSignInErrorNumber" },
        { "rSignUp", "rSignUpConfirmPassword", "rSignUpErrorFirstName" },
        { "rForgotP", "rPassRecEmail", "rPassRecErrorEmail" },
    };

    [Theory]
    [MemberData(nameof(LastInputs))]
    public async Task Enter_in_the_last_input_of_a_form_acts_as_its_main_button(string screen, string input, string error)
    {
        using var app = new LayoutApp().Start();
        await app.Idle();
        app.Host.Node("rLang").SetActive(false);
        app.Host.Node(screen).SetActive(true);
        Assert.True(app.Host.Type(input, "x"));
        app.Host.Key(UiKey.Enter);
        Assert.True(app.Host.IsVisible(error), $"Enter in {input} did not check the form");
    }

    [Fact]
    public async Task Ten_thousand_characters_and_control_characters_in_every_input_break_nothing()
    {
        using var app = new LayoutApp().Start();
        await app.Idle();
        var h = app.Host;
        h.Services.Clipboard.SetText(new string('7', 10_000) + "\u0000\u0007\u001b[2J\r\n\t\u202e" + new string('й', 10_000));
        foreach (var screen in new[] { "rSignIn", "rSignUp", "rForgotP" })
        {
            h.Node("rLang").SetActive(false);
            h.Node(screen).SetActive(true);
            foreach (var input in h.Node(screen).FindAll<UiTextInput>().Where(i => i.IsActive))
            {
                input.Select();
                h.Key(UiKey.V, UiModifiers.Control);
                h.Step(null, [UiInputEvent.Typed(new string('9', 10_000))]);
                Assert.DoesNotContain(input.Text, c => char.IsControl(c));
                Assert.True(input.CharacterLimit > 0 && input.Text.Length <= input.CharacterLimit, input.Node.Name);
            }

            h.Node(screen).SetActive(false);
        }

        h.Node("rSignIn").SetActive(true);
        h.Tap("r_try_sign_in");
        await app.Idle();
        Assert.Empty(h.Errors);
    }
}
