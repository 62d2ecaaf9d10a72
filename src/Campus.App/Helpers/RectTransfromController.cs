/*
 * Resizing spreads the change over both offsets in proportion to the pivot, and width-only or
 * height-only calls pass the other dimension through unchanged.
 */
using System.Numerics;
using Campus.Ui.Core;

namespace Campus.App.Helpers;

/// <summary>Resizes a node's rectangle so that its pivot point stays where it is.</summary>
public static class RectTransfromController
{
    public static void SetSize(UiNode self, Vector2 size)
    {
        var delta = size - self.Size;
        var pivot = self.Pivot;
        // Growing width from 100 to 140 with pivot 0.25 moves the minimum by -10 and the maximum
        // by +30.
        var offsetMin = self.OffsetMin - (delta * pivot);
        var offsetMax = self.OffsetMax + (delta * (Vector2.One - pivot));
        self.OffsetMin = offsetMin;
        self.OffsetMax = offsetMax;
    }

    public static void SetWidth(UiNode self, float size) => SetSize(self, new Vector2(size, self.Size.Y));

    public static void SetHeight(UiNode self, float size) => SetSize(self, new Vector2(self.Size.X, size));
}
