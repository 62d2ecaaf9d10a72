/*
 * Checks clearing from both ends: the input's own Clear, and the button view, which does not touch
 * the text but raises a notification with its input as the target.
 */
using Campus.App.Controller.Misc;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.App.View.Misc;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Tests.Registration;

public sealed class ClearInputTests
{
    [Theory]
    [InlineData("some text")]
    [InlineData("")]
    public void Clear_empties_the_input_and_gives_it_the_focus(string text)
    {
        using var t = new TestApp().Start();
        t.View.rSignIn.SetActive(true);
        var input = t.View.rSignInPhone;
        input.Text = text;
        input.Clear();
        Assert.Equal("", input.Text);
        // Focus is expected even when the input was already empty, so Clear must not return early.
        Assert.True(input.IsFocused);
    }

    [Fact]
    public void The_clear_button_asks_for_its_own_input_to_be_emptied()
    {
        using var t = new TestApp().Start();
        var node = new UiNode("clear");
        var button = node.AddComponent<UiButton>();
        node.AddComponent(new ClearInputButtonView { _tmpInputField = t.View.rPassRecEmail });
        t.Node("screen").AddChild(node);

        // No frame runs between adding the node and this click, so the view has to be listening as
        // soon as it joins the tree.
        button.Click();

        var seen = t.Recorder.Log.Single(s => s.Name == SProfileNotifications.s_settings_clear_input);
        Assert.Same(t.View.rPassRecEmail, seen.Target);
        Assert.Empty(seen.Data);
    }
}
