/*
 * Checks that RectTransfromController gives a node the asked size while its pivot stays in place.
 * Node builds a rectangle without a parent from pivot, anchors and size delta; each test resizes
 * it and reads the edges back as offsets from the anchors. The share of the size below or left of
 * the pivot equals the pivot's own fraction.
 */
using System.Numerics;
using Campus.App.Helpers;
using Campus.Ui.Core;

namespace Campus.App.Tests.Helpers;

public sealed class RectTransfromControllerTests
{
    // pivot y, anchors y (min, max), height before (size delta), height asked, lower and upper edge after
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 100f, 200f, -100f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 100f, 100f, -50f, 50f)]
    [InlineData(1f, 0.5f, 0.5f, 100f, 300f, -300f, 0f)]
    [InlineData(0f, 0.5f, 0.5f, 100f, 40f, 0f, 40f)]
    [InlineData(1f, 0f, 1f, 0f, 1800f, 120f, 0f)]
    public void SetHeight_resizes_around_the_pivot(float pivotY, float anchorMinY, float anchorMaxY, float deltaY, float height, float lower, float upper)
    {
        var node = Node(new Vector2(0.5f, pivotY), new Vector2(0.5f, anchorMinY), new Vector2(0.5f, anchorMaxY), new Vector2(300, deltaY));
        var pivotBefore = node.AnchoredPosition;

        RectTransfromController.SetHeight(node, height);

        Assert.Equal(new Vector2(300, height), node.Size);
        // With stretched anchors the offsets are insets: pivot 1 and height 1800 put the lower
        // edge at 120 and the upper at 0, since the anchors span 1920.
        Assert.Equal(lower, node.OffsetMin.Y, 3);
        Assert.Equal(upper, node.OffsetMax.Y, 3);
        Assert.Equal(pivotBefore, node.AnchoredPosition);
        // The width of 300 around a centred pivot keeps its left edge at -150, so a height change
        // must not touch x.
        Assert.Equal(-150f, node.OffsetMin.X, 3);
    }

    [Fact]
    public void SetWidth_with_the_pivot_on_the_left_moves_only_the_right_edge()
    {
        var node = Node(new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 80));

        RectTransfromController.SetWidth(node, 300);

        Assert.Equal(new Vector2(0, -40), node.OffsetMin);
        Assert.Equal(new Vector2(300, 40), node.OffsetMax);
    }

    [Fact]
    public void SetSize_changes_both_axes_at_once()
    {
        var node = Node(new Vector2(0.25f, 0.75f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100));

        RectTransfromController.SetSize(node, new Vector2(500, 20));

        Assert.Equal(new Vector2(500, 20), node.Size);
        // Pivot 0.25 of width 500 puts 125 to the left and 375 to the right; pivot 0.75 of height
        // 20 puts 15 below and 5 above.
        Assert.Equal(new Vector2(-125, -15), node.OffsetMin);
        Assert.Equal(new Vector2(375, 5), node.OffsetMax);
    }

    private static UiNode Node(Vector2 pivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) => new("rect")
    {
        Pivot = pivot,
        AnchorMin = anchorMin,
        AnchorMax = anchorMax,
        SizeDelta = sizeDelta,
    };
}
