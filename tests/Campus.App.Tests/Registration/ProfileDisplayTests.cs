/*
 * Checks how student data reaches the profile screen: texts, links, the balance gauge and the
 * photo. Most tests go through Filled, which starts an app, shows the profile, adds a few marked
 * elements, stores the data in the model and calls SetSProfileData. To test a refill they change
 * the model and call SetSProfileData again, since changing the data alone is not what updates the
 * screen. Photos arrive later than the fill, so those tests step frames until the download has
 * ended.
 */
using Campus.App.Controller.SProfile;
using Campus.App.Data.SProfile;
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

public sealed class ProfileDisplayTests
{
    /// <summary>
    /// The edit runs on the sample data before the fill, so a test states just the values it cares
    /// about. The caller owns the returned app and has to dispose it.
    /// </summary>
    private static TestApp Filled(Action<StudentResData> edit)
    {
        var t = new TestApp().Start();
        t.View.gStudentProfile.SetActive(true);
        t.View.sProfile.SetActive(true);
        // This comes before the fill because SetSProfileData works from studentResViews; elements
        // added after it would stay unfilled until the next call.
        AddUnlaidKinds(t);
        var s = new StudentResData
        {
            full_name = "Olena Koval",
            country_city = "Ukraine, Lviv",
            phone = "+380671234567",
            email = "olena@example.com",
            about_me = "I like maths",
            instagram = "https://instagram.example/olena",
            linkedin = "https://linkedin.example/olena",
            balance = new SBalanceData { value = 320.5f, max_value = 1000 },
        };
        edit(s);
        t.Model.studentResData = s;
        t.App.controller.setSProfileDataController.SetSProfileData();
        return t;
    }

    // Marked elements the profile does not lay out (yet): an input, a kind that is never filled,
    // and a second element for one link, so every way of filling is seen on the real profile.
    private static void AddUnlaidKinds(TestApp t)
    {
        // The views are copied to a list because the array cannot grow; the longer array replaces
        // it in the view once the new elements are marked.
        var views = new List<StudentResView>(t.View.studentResViews);
        void Mark(string name, StudentResEnum.studentResEnum kind, Func<UiNode, UiComponent> element)
        {
            var node = new UiNode(name);
            t.View.sProfile.AddChild(node);
            element(node);
            views.Add((StudentResView)node.AddComponent(new StudentResView { studentResEnum = kind }));
        }

        Mark("sProfileAboutInput", StudentResEnum.studentResEnum.about_me, n => n.AddComponent<UiTextInput>());
        Mark("sProfileShortInfo", StudentResEnum.studentResEnum.profile_short_info, n => n.AddComponent(new UiLabel { Text = "as laid out" }));
        Mark("sProfileInstagramText", StudentResEnum.studentResEnum.instagram, n => n.AddComponent<UiLabel>());
        t.View.studentResViews = [.. views];
    }

    [Fact]
    public void Texts_land_on_labels_and_inputs_and_unfilled_kinds_keep_the_layout()
    {
        using var t = Filled(_ => { });
        Assert.Equal("Olena Koval", t.Get<UiLabel>("sProfileFullName").Text);
        Assert.Equal("Ukraine, Lviv", t.Get<UiLabel>("sProfileCity").Text);
        Assert.Equal("320.5", t.Get<UiLabel>("sProfileBalance").Text);
        Assert.Equal("+380671234567", t.Get<UiTextInput>("sProfilePhone").Text);
        Assert.Equal("I like maths", t.Get<UiTextInput>("sProfileAboutInput").Text);
        Assert.Equal("as laid out", t.Get<UiLabel>("sProfileShortInfo").Text);
    }

    [Fact]
    public void A_blank_link_hides_its_button_and_empties_its_label()
    {
        using var t = Filled(s => s.instagram = "  ");
        Assert.False(t.Node("sProfileInstagram").ActiveSelf);
        // White space counts as blank for the button, but the label still gets the value as it is,
        // two spaces included.
        Assert.Equal("  ", t.Get<UiLabel>("sProfileInstagramText").Text);
        Assert.True(t.Node("sProfileLinkedIn").ActiveSelf);

        t.Model.studentResData.instagram = "https://instagram.example/new";
        t.App.controller.setSProfileDataController.SetSProfileData();
        // Hiding must not be final: a later fill with a real address brings the button back.
        Assert.True(t.Node("sProfileInstagram").ActiveSelf);
    }

    [Fact]
    public void Three_fills_then_a_tap_open_the_latest_link_once()
    {
        using var t = Filled(_ => { });
        // With the one in Filled this makes three fills. If a fill added a click handler without
        // replacing the earlier one, a single tap would open several links, older addresses among
        // them.
        t.App.controller.setSProfileDataController.SetSProfileData();
        t.Model.studentResData.linkedin = "https://linkedin.example/latest";
        t.App.controller.setSProfileDataController.SetSProfileData();

        t.Get<UiButton>("sProfileLinkedIn").Click();
        Assert.Equal(["https://linkedin.example/latest"], t.Links.Opened);
    }

    [Fact]
    public void The_laid_out_social_links_are_buttons_that_keep_their_captions()
    {
        using var app = new TestApp().Start();
        var h = app.Host;
        app.App.view.gStudentProfile.SetActive(true);
        // Set up without Filled, so that only elements from the layout take part. Facebook is
        // blank and Twitter is left unset, and both must hide their buttons; the captions must
        // survive, as a link is not written over its button's own text.
        app.App.model.studentResData = new StudentResData
        {
            instagram = "https://instagram.example/olena",
            linkedin = "https://linkedin.example/olena",
            facebook = " ",
            balance = new SBalanceData(),
        };
        app.App.controller.setSProfileDataController.SetSProfileData();

        Assert.Equal(
            [("sProfileInstagram", true, "Instagram"), ("sProfileFacebook", false, "Facebook"), ("sProfileLinkedIn", true, "LinkedIn"), ("sProfileTwitter", false, "Twitter")],
            new[] { "sProfileInstagram", "sProfileFacebook", "sProfileLinkedIn", "sProfileTwitter" }
                .Select(n => (n, h.Node(n).ActiveSelf, h.Node(n).Find<UiLabel>()!.Text)));
        h.Find<UiButton>("sProfileInstagram")!.Click();
        Assert.Equal(["https://instagram.example/olena"], app.Links.Opened);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The fill is value divided by maximum, held between 0 and 1: 30 of 120 gives 0.25, -5 of 100
    /// gives 0, and 500 of 100 would be 5 but stops at 1. A maximum of zero or less gives 0,
    /// whatever the value.
    /// </summary>
    [Theory]
    [InlineData(30f, 120, 0.25f)]
    [InlineData(320.5f, 1000, 0.3205f)]
    [InlineData(0f, 100, 0f)]
    [InlineData(-5f, 100, 0f)]
    [InlineData(10f, 0, 0f)]
    [InlineData(10f, -3, 0f)]
    [InlineData(500f, 100, 1f)]
    public void The_gauge_shows_the_balance_against_its_maximum(float value, int max, float fill)
    {
        using var t = Filled(s => s.balance = new SBalanceData { value = value, max_value = max });
        Assert.Equal(fill, t.Get<UiImage>("sProfileBalanceGauge").FillAmount, 4);
        Assert.True(t.Node("sProfileBalanceGauge").ActiveSelf);
    }

    [Fact]
    public void A_blank_picture_address_hides_the_picture()
    {
        using var t = Filled(s => s.src_jpg = "");
        Assert.False(t.Node("sProfilePhoto").ActiveSelf);
    }

    /// <summary>
    /// Seven significant digits are shown: 1234567 just fits, while 12345678 has eight and turns
    /// into 1.234568E+07. The maximum of 100 plays no part in the text, even where the balance
    /// exceeds it.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0")]
    [InlineData(1234567f, "1234567")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(0.1f, "0.1")]
    public void The_balance_reads_in_the_general_format_of_the_app_culture(float value, string text)
    {
        using var t = Filled(s => s.balance = new SBalanceData { value = value, max_value = 100 });
        Assert.Equal(text, t.Get<UiLabel>("sProfileBalance").Text);
    }

    [Fact]
    public void Gauge_fill_rule() => Assert.Equal(0.5f, SetSProfileDataController.GaugeFill(new SBalanceData { value = 50, max_value = 100 }));

    [Fact]
    public async Task A_photo_address_is_downloaded_into_a_hidden_picture_which_the_download_shows()
    {
        using var t = Filled(s => s.src_jpg = "");
        Assert.False(t.Node("sProfilePhoto").ActiveSelf);
        t.Http.Route("GET", "/media/photo.png", ScriptedReply.Bytes(TinyPng.Solid(30, 20, 200, 40, 40), "image/png"));

        t.Model.studentResData.src_jpg = "https://campus.test/media/photo.png";
        t.App.controller.setSProfileDataController.SetSProfileData();
        // The fill returns before the picture is there, so frames are stepped until the texture is
        // set; reading it straight away would find null.
        await t.Until(() => t.Get<UiImage>("sProfilePhoto").Texture != null);

        var picture = t.Get<UiImage>("sProfilePhoto");
        Assert.Equal((30, 20), (picture.Texture!.Width, picture.Texture.Height));
        Assert.True(t.Node("sProfilePhoto").ActiveSelf);
    }

    [Fact]
    public async Task A_photo_that_cannot_be_downloaded_leaves_the_picture_as_it_was()
    {
        using var t = Filled(s => s.src_jpg = "https://campus.test/media/missing.png");
        // No reply is routed for this address, and there is no change to wait for, so the app is
        // left to finish its tasks before the picture is checked.
        await t.Settle();
        Assert.Null(t.Get<UiImage>("sProfilePhoto").Texture);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_placeholder_figure_shows_until_a_photo_has_arrived(bool arrives)
    {
        using var app = new TestApp();
        // Holds back the photo reply so that the screen can be examined while the download is
        // still under way. The wait in the handler ends after 20 seconds, so a check that fails
        // before Set does not block the reply for good.
        using var photoMayGo = new ManualResetEventSlim();
        // The session file has to exist before Start, so that the app opens on the profile without
        // a sign-in.
        File.WriteAllText(app.Folder.SessionFile, Replies.Token);
        app.Http.Route("GET", "/api/v2/dc/lang", ScriptedReply.Json(Replies.Languages));
        // The address is put in by replacing exact text. If the sample reply wrote this property
        // differently, Replace would change nothing and no photo would be requested.
        app.Http.Route("GET", "/api/v2/users/self/profile", ScriptedReply.Json(Replies.Student.Replace("\"src_jpg\":\"\"", "\"src_jpg\":\"https://campus.test/media/photo.png\"", StringComparison.Ordinal)));
        app.Http.Route("GET", "/media/photo.png", _ =>
        {
            photoMayGo.Wait(TimeSpan.FromSeconds(20));
            return arrives ? ScriptedReply.Bytes(TinyPng.Solid(30, 20, 200, 40, 40), "image/png") : ScriptedReply.Text(404, "gone");
        });
        app.Start();
        // Idle cannot be used at this point: it waits for replies in flight, and the photo is
        // still held back.
        await app.Until(() => app.Host.TextOf("sProfileFullName") == "Olena Koval" && !app.Host.IsVisible("rSplash"));

        Assert.False(app.Host.IsVisible("sProfilePhoto"));
        Assert.True(app.Host.IsVisible("sProfilePhotoGlyph"));

        photoMayGo.Set();
        await app.Idle();
        Assert.Equal(arrives, app.Host.IsVisible("sProfilePhoto"));
        // The placeholder stays on in both cases; a photo that arrives is shown in addition to it,
        // not in exchange for it.
        Assert.True(app.Host.IsVisible("sProfilePhotoGlyph"));
        if (arrives)
        {
            Assert.Equal((30, 20), (app.Host.ImageOf("sProfilePhoto")!.Width, app.Host.ImageOf("sProfilePhoto")!.Height));
        }

        Assert.Empty(app.Host.Errors);
    }
}
