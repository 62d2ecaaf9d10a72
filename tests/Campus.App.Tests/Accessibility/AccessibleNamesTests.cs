using System.Text.Json.Nodes;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Accessibility;
using Campus.Ui.Core;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Accessibility;

/// <summary>Whatever the keyboard can reach, a screen reader can name: on every panel of the real layout.</summary>
public sealed class AccessibleNamesTests
{
    public static TheoryData<bool> SignedIn => new() { false, true };

    [Theory]
    [MemberData(nameof(SignedIn))]
    public async Task Every_focusable_element_of_every_panel_has_a_name_and_a_role(bool signedIn)
    {
        using var t = signedIn ? TestApp.SignedIn() : new TestApp().Start();
        if (signedIn)
        {
            t.Reply("/users/self/schedule/today", Lessons.Today(Lesson(11, "Math", with: ("links", (JsonNode?)new JsonArray("https://zoom.us/j/1"))), Lesson(12, "Art")));
            await t.OpenToday();
        }
        else
        {
            await t.Idle();
        }

        var missing = new List<string>();
        // The screen as it opened first, then every panel opened in turn over it.
        var scopes = t.Host.Root.FindAll<FocusScope>().Where(s => !s.Overlay).Select(s => s.Node).ToList();
        foreach (var panel in scopes.Prepend(t.Host.Root))
        {
            var shown = new List<UiNode>();
            for (var n = panel; n != null; n = n.Parent)
            {
                if (!n.ActiveSelf)
                {
                    n.SetActive(true);
                    shown.Add(n);
                }
            }

            t.Host.Step();
            var snapshot = t.Host.Tree.Accessibility.BuildNow();
            var byNode = snapshot.Items.Where(i => i.Id != AccessibleSnapshot.FrameId).ToDictionary(i => i.Id);
            foreach (var element in t.Host.Tree.Focus.Order())
            {
                var item = byNode.GetValueOrDefault(element.Node.InstanceId);
                if (item == null || item.Role == AccessibleRole.None || string.IsNullOrWhiteSpace(item.Name))
                {
                    missing.Add($"{panel.Name}/{element.Node.Name}: {(item == null ? "not in the tree" : $"{item.Role} '{item.Name}'")}");
                }

            }

            foreach (var n in shown)
            {
                n.SetActive(false);
            }

            t.Host.Step();
        }

        Assert.True(scopes.Count > 5, "the layout's panels were not found");
        Assert.Empty(missing.Distinct());
    }
}
