/*
 * Checks pull-to-refresh on a scroll view: when a pull triggers it, how the content is held while
 * it runs, and how it ends. Fixture attaches the refresh component to the same node as the scroll
 * view and counts Refresh events, and PullDown supplies the gesture. A refresh stays active until
 * the test ends it.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Rendering;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiPullRefreshTests
{
    private sealed class Fixture
    {
        public Fixture(bool withSpinnerNode = false)
        {
            H = new ElementHarness(root =>
            {
                var view = Place(root, "view", 0, 0, 1000, 1200);
                var content = Place(view, "content", 0, 0, 1000, 3000);
                Add<UiBox>(content);
                View = Add<UiScrollView>(view, s => s.Content = content);
                if (withSpinnerNode)
                {
                    // Must come before the refresh component is added, because that callback reads
                    // Spinner; without the node it passes null.
                    Spinner = Place(root, "spinner", 450, 20, 100, 100);
                    Add<UiImage>(Spinner);
                }

                Pull = Add<UiPullRefresh>(view, p =>
                {
                    p.Threshold = 150;
                    p.HoldDistance = 120;
                    p.Spinner = Spinner;
                });
            });
            Pull.Refresh.AddListener(() => Refreshes++);
        }

        public ElementHarness H { get; }

        public UiScrollView View { get; private set; } = null!;

        public UiPullRefresh Pull { get; private set; } = null!;

        public UiNode? Spinner { get; private set; }

        public int Refreshes { get; set; }

        /// <summary>
        /// Starts near the top of an unscrolled view, so the downward drag pulls the content past
        /// its top edge.
        /// </summary>
        public void PullDown(float by) => H.Drag(new Vector2(500, 100), new Vector2(500, 100 + by), 20, 1f);
    }

    [Fact]
    public void Releasing_past_the_threshold_refreshes_once_and_holds_until_ended()
    {
        var f = new Fixture();
        f.PullDown(900);
        f.H.Frame();
        Assert.Equal(1, f.Refreshes);
        Assert.True(f.Pull.IsRefreshing);
        f.H.Run(1f);
        // While refreshing, the content settles at HoldDistance, 120, rather than at zero.
        Assert.Equal(120, f.View.PullDistance, 1);
        Assert.True(f.Pull.SpinnerShown);
        Assert.Contains(f.H.Draw(), c => c.Kind == DrawKind.Rect && c.Rect.Width < 20);

        // A second full pull during a refresh must not raise another event.
        f.PullDown(900);
        f.H.Frame();
        Assert.Equal(1, f.Refreshes);

        f.Pull.EndRefresh();
        f.H.Run(1f);
        Assert.False(f.Pull.IsRefreshing);
        Assert.False(f.Pull.SpinnerShown);
        Assert.Equal(0, f.View.PullDistance, 1);
        Assert.DoesNotContain(f.H.Draw(), c => c.Kind == DrawKind.Rect && c.Rect.Width < 20);
    }

    [Fact]
    public void A_pull_short_of_the_threshold_does_nothing()
    {
        var f = new Fixture();
        // A drag of 120 cannot reach the threshold of 150, even if the content followed the
        // pointer without resistance.
        f.PullDown(120);
        f.H.Run(0.5f);
        Assert.Equal(0, f.Refreshes);
        Assert.False(f.Pull.IsRefreshing);
        Assert.Equal(0, f.View.PullDistance, 1);
    }

    [Fact]
    public void A_spinner_node_shows_and_turns_until_the_refresh_ends()
    {
        var f = new Fixture(withSpinnerNode: true);
        f.H.Frame();
        Assert.False(f.Spinner!.ActiveSelf);
        f.PullDown(900);
        f.H.Frame();
        Assert.True(f.Spinner.ActiveSelf);
        var a0 = f.Spinner.Rotation;
        f.H.Frame(0.25f);
        // Rotation decreases as the spinner turns, and the double modulo keeps the difference
        // within 0 to 360 across a wrap. From 10 to 280, for example, -270 becomes 90. A quarter
        // second giving 90 degrees means one turn per second.
        var turned = (((a0 - f.Spinner.Rotation) % 360) + 360) % 360;
        Assert.Equal(90, turned, 1);
        // Clearing the property ends the refresh just as EndRefresh does, and the node is hidden
        // by the next frame.
        f.Pull.IsRefreshing = false;
        f.H.Frame();
        Assert.False(f.Spinner.ActiveSelf);
    }

    [Fact]
    public void Beginning_a_refresh_in_code_raises_it_as_a_pull_would()
    {
        var f = new Fixture();
        f.Pull.BeginRefresh();
        // The second call is ignored because a refresh is already running; the event comes without
        // any frame in between.
        f.Pull.BeginRefresh();
        Assert.Equal(1, f.Refreshes);
        Assert.Equal(1, f.Pull.RefreshCount);
    }
}
