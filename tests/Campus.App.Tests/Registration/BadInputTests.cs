/*
 * Pours hostile text into the registration inputs, presses the submit actions and expects no error
 * and no sign-up. Texts and Floods combine into eight cases, each on a fresh app.
 */
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;

namespace Campus.App.Tests.Registration;

public sealed class BadInputTests
{
    /// <summary>
    /// In order: 10,000 digits, 12,000 characters of phone punctuation, control and direction
    /// characters, and surrogates that never form a pair because "@" parts the halves.
    /// </summary>
    private static readonly string[] Texts =
    [
        new string('9', 10_000),
        string.Concat(Enumerable.Repeat("+(0) -", 2_000)),
        "\u0000\u0001\u0007\b\t\r\n\u001b[31m\u007f\u2028\u202e" + new string('a', 9_000),
        new string('\uD83D', 50) + "@" + new string('\uDE00', 50),
    ];

    // Each flood with the layout's character limits, and without them, so the controllers see the
    // whole flood too.
    public static TheoryData<string, bool> Floods
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var text in Texts)
            {
                data.Add(text, true);
                data.Add(text, false);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Floods))]
    public void Flooding_every_registration_input_breaks_nothing(string text, bool layoutLimits)
    {
        using var t = new TestApp().Start();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_open_sign_up, null, []);
        // These panels are switched on directly beside the sign-up form, because the loop visits
        // active inputs only.
        t.View.rForgotP.SetActive(true);
        t.View.rSignIn.SetActive(true);
        foreach (var input in t.Tree.Root.FindAll<UiTextInput>().Where(i => i.IsActive))
        {
            if (!layoutLimits)
            {
                input.CharacterLimit = 0;
            }

            input.InsertText(text);
            // IsControl covers codes such as U+0007 but not U+2028 or U+202E, so those two may
            // stay in the text.
            Assert.DoesNotContain(input.Text, c => char.IsControl(c));
        }

        t.Get<UiButton>("r_try_sign_up").Click();
        t.Get<UiButton>("r_try_sign_in").Click();
        t.Dispatcher.OnNotification(RegistrationNotifications.r_try_pass_rec, null, []);
        t.Frame();

        Assert.Empty(t.Errors);
        Assert.Empty(t.NamesRaised(RegistrationNotifications.r_start_signup_process));
    }
}
