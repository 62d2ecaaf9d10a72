/*
 * Moves a node to another place by rewriting its anchors, pivot, size and position, and can take
 * it back. A caller that wants to return must take Rect.Of before Apply, because Apply overwrites
 * the node and keeps none of the old values; Rect.ApplyTo then restores them. Apply works in
 * order: anchors first, then size and position, then the margin parsed by ParseInsets.
 */
using System.Globalization;
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Markup;

namespace Campus.Ui.Layout;

/// <summary>A node's second place, given as the node attributes of the same names; shared by the components that swap a node between two places.</summary>
internal static class UiPlace
{
    public static void Apply(UiNode node, string? anchor, Vector2? anchorMin, Vector2? anchorMax, Vector2? pivot, Vector2? size, Vector2? pos, string? margin)
    {
        if (anchor != null && AnchorPresets.TryGet(anchor, out var preset))
        {
            node.AnchorMin = preset.Min;
            node.AnchorMax = preset.Max;
            node.Pivot = preset.Pivot;
        }

        // Explicit values come after the preset, so they win over it one by one.
        node.AnchorMin = anchorMin ?? node.AnchorMin;
        node.AnchorMax = anchorMax ?? node.AnchorMax;
        node.Pivot = pivot ?? node.Pivot;
        // Taken from the final anchors, since the default size and the margin both depend on which
        // axes stretch.
        var stretchX = node.AnchorMin.X != node.AnchorMax.X;
        var stretchY = node.AnchorMin.Y != node.AnchorMax.Y;
        // As at load: a stretched axis without a size fills its anchors.
        node.SizeDelta = size ?? new Vector2(stretchX ? 0 : node.SizeDelta.X, stretchY ? 0 : node.SizeDelta.Y);
        // Without a position the old one is dropped, while an unstretched axis keeps its size.
        node.AnchoredPosition = pos ?? Vector2.Zero;
        if (ParseInsets(margin) is { } m)
        {
            // Last, so on a stretched axis the margin beats size and position. Top and right
            // insets are negated: "8,4" gives low (8, 4) and high (-8, -4).
            var low = node.OffsetMin;
            var high = node.OffsetMax;
            if (stretchX)
            {
                (low.X, high.X) = (m.X, -m.Z);
            }

            if (stretchY)
            {
                (low.Y, high.Y) = (m.W, -m.Y);
            }

            node.OffsetMin = low;
            node.OffsetMax = high;
        }
    }

    /// <summary>Left, top, right, bottom.</summary>
    public static Vector4? ParseInsets(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var n = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }

        // Three numbers, or five and more, give null, as does a part that fails to parse.
        return n.Length switch
        {
            1 => new Vector4(n[0]),
            2 => new Vector4(n[0], n[1], n[0], n[1]),
            4 => new Vector4(n[0], n[1], n[2], n[3]),
            _ => null,
        };
    }

    /// <summary>A node's rectangle as its anchors, pivot and offsets say it.</summary>
    public readonly record struct Rect(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 OffsetMin, Vector2 OffsetMax)
    {
        public static Rect Of(UiNode n) => new(n.AnchorMin, n.AnchorMax, n.Pivot, n.OffsetMin, n.OffsetMax);

        public void ApplyTo(UiNode n)
        {
            n.AnchorMin = AnchorMin;
            n.AnchorMax = AnchorMax;
            n.Pivot = Pivot;
            n.OffsetMin = OffsetMin;
            n.OffsetMax = OffsetMax;
        }
    }
}
