/*
 * Checks UiToggle alone and inside a UiToggleGroup, where switching one toggle on must switch the
 * others off. The Fixture lays out a row of toggles sharing one group and records changes twice,
 * through each toggle's own event and through the group's. Tests then click or set toggles from
 * code and compare states, graphics and the order of both logs. The later ones cover members that
 * are disabled, hidden, cloned or destroyed.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiToggleTests
{
    private sealed class Fixture
    {
        public Fixture(bool allowSwitchOff = false, int count = 3)
        {
            H = new ElementHarness(root =>
            {
                var strip = Place(root, "strip", 0, 0, 1080, 100);
                Group = Add<UiToggleGroup>(strip, g => g.AllowSwitchOff = allowSwitchOff);
                // Toggles start 200 apart and are 150 wide, which ClickToggle relies on. Changing
                // the spacing here without changing it there would make the clicks miss.
                for (var i = 0; i < count; i++)
                {
                    var n = Place(strip, "t" + i, i * 200, 0, 150, 100);
                    var check = Place(n, "check" + i, 0, 0, 20, 20);
                    var t = Add<UiToggle>(n, t =>
                    {
                        t.Graphic = check;
                        t.Group = Group;
                    });
                    Toggles.Add(t);
                }
            });
            // Listeners are added once all toggles have joined the group, so nothing raised during
            // the setup reaches the logs.
            Group.ValueChanged.AddListener(t => GroupLog.Add($"{t.Node.Name}={t.IsOn}"));
            foreach (var t in Toggles)
            {
                var name = t.Node.Name;
                t.ValueChanged.AddListener(v => Log.Add($"{name}={v}"));
            }
        }

        public ElementHarness H { get; }

        public UiToggleGroup Group { get; private set; } = null!;

        public List<UiToggle> Toggles { get; } = [];

        public List<string> Log { get; } = [];

        public List<string> GroupLog { get; } = [];

        /// <summary>
        /// Aims at the middle of toggle i: for i = 2 that is x = 2 * 200 + 75 = 475, within its
        /// span from 400 to 550.
        /// </summary>
        public void ClickToggle(int i) => H.Click(new Vector2((i * 200) + 75, 50));
    }

    [Fact]
    public void A_click_flips_a_toggle_without_a_group_and_shows_its_graphic()
    {
        UiToggle t = null!;
        UiNode check = null!;
        var h = new ElementHarness(root =>
        {
            var n = Place(root, "t", 0, 0, 100, 100);
            check = Place(n, "check", 0, 0, 10, 10);
            t = Add<UiToggle>(n, x => x.Graphic = check);
        });
        var log = new List<bool>();
        t.ValueChanged.AddListener(log.Add);
        // The graphic is already hidden before the first click, so its state follows IsOn from the
        // start and not only after a change.
        Assert.False(check.ActiveSelf);
        h.Click(new Vector2(50, 50));
        Assert.True(t.IsOn);
        Assert.True(check.ActiveSelf);
        h.Click(new Vector2(50, 50));
        Assert.False(t.IsOn);
        Assert.False(check.ActiveSelf);
        Assert.Equal([true, false], log);
    }

    [Fact]
    public void Switching_one_on_switches_the_others_off_and_the_group_reports_every_change()
    {
        var f = new Fixture();
        f.ClickToggle(0);
        f.ClickToggle(2);
        Assert.Equal([false, false, true], f.Toggles.Select(t => t.IsOn));
        // The old toggle reports that it is off before the new one reports that it is on, so a
        // listener never hears of two being on. The group passes on the same order.
        Assert.Equal(["t0=True", "t0=False", "t2=True"], f.Log);
        Assert.Equal(["t0=True", "t0=False", "t2=True"], f.GroupLog);
        Assert.Same(f.Toggles[2], f.Group.ActiveToggle);
        Assert.Equal([false, false, true], f.Toggles.Select(t => t.Graphic!.ActiveSelf));
    }

    [Fact]
    public void Clicking_the_toggle_that_is_on_keeps_it_on_unless_the_group_allows_all_off()
    {
        var f = new Fixture();
        f.ClickToggle(1);
        f.ClickToggle(1);
        Assert.True(f.Toggles[1].IsOn);
        // The second click changed nothing, so the log still holds only the switch to on.
        Assert.Single(f.Log);

        var g = new Fixture(allowSwitchOff: true);
        g.ClickToggle(1);
        g.ClickToggle(1);
        Assert.False(g.Toggles[1].IsOn);
        Assert.False(g.Group.AnyTogglesOn());
    }

    [Fact]
    public void SetIsOn_without_notify_raises_nothing_but_still_keeps_one_on()
    {
        var f = new Fixture();
        f.Toggles[0].SetIsOn(true, true);
        f.Log.Clear();
        f.GroupLog.Clear();
        // The second argument turns notification off. It must also silence toggle 0, which this
        // call switches off, hence both logs stay empty.
        f.Toggles[1].SetIsOn(true, false);
        Assert.Equal([false, true, false], f.Toggles.Select(t => t.IsOn));
        Assert.Empty(f.Log);
        Assert.Empty(f.GroupLog);
    }

    [Fact]
    public void A_non_interactable_toggle_ignores_clicks_but_not_code()
    {
        var f = new Fixture();
        f.Toggles[0].Interactable = false;
        f.ClickToggle(0);
        Assert.False(f.Toggles[0].IsOn);
        // Interactable blocks only the pointer; code may still change the state.
        f.Toggles[0].IsOn = true;
        Assert.True(f.Toggles[0].IsOn);
    }

    [Fact]
    public void Hidden_members_are_switched_off_too()
    {
        var f = new Fixture();
        f.Toggles[0].IsOn = true;
        // Hiding leaves the toggle in its group. If it were skipped while hidden, two toggles
        // would be on when it was shown again.
        f.Toggles[0].Node.SetActive(false);
        f.ClickToggle(1);
        Assert.False(f.Toggles[0].IsOn);
    }

    [Fact]
    public void A_cloned_toggle_joins_the_same_group_and_keeps_its_state()
    {
        var f = new Fixture();
        f.Toggles[0].IsOn = true;
        // The group lies outside the copied node, so the clone refers to the same one. The graphic
        // lies inside it, so the clone must point to its own child, or it would show and hide the
        // first toggle's mark.
        var copy = f.Toggles[0].Node.Clone(f.Toggles[0].Node.Parent).GetComponent<UiToggle>()!;
        Assert.Same(f.Group, copy.Group);
        Assert.True(copy.IsOn);
        Assert.NotSame(f.Toggles[0].Graphic, copy.Graphic);
        Assert.Same(copy.Node.Children[0], copy.Graphic);
        f.H.Frame();
        // Until now the first toggle and its clone were both on. Switching a third one on has to
        // turn off both, which shows that the clone is a full member.
        f.Toggles[2].IsOn = true;
        Assert.False(copy.IsOn);
        Assert.False(f.Toggles[0].IsOn);
        copy.IsOn = true;
        Assert.False(f.Toggles[2].IsOn);
        Assert.Contains(copy, f.Group.Toggles);
    }

    [Fact]
    public void A_destroyed_member_leaves_the_group()
    {
        var f = new Fixture();
        f.Toggles[0].IsOn = true;
        // The toggle is destroyed while on, so the group must forget it as a member and as its
        // active toggle.
        f.Toggles[0].Node.Destroy();
        Assert.DoesNotContain(f.Toggles[0], f.Group.Toggles);
        f.Toggles[1].IsOn = true;
        Assert.Same(f.Toggles[1], f.Group.ActiveToggle);
    }
}
