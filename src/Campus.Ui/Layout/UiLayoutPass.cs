using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.Ui.Layout;

/// <summary>
/// The anchor layout's pass (this folder: anchors, stacks, content fitting); it places nodes and reads
/// no file, the layout files being <c>Markup/</c>'s. Places every shown node: runs the components'
/// layout hooks (stacks and fitters size children there), then computes the node's screen rectangle,
/// rotation, the clip it receives input and is drawn in, its opacity, and the bounds of its whole
/// subtree (what the draw pass culls by).
/// </summary>
internal sealed class UiLayoutPass
{
    /// <summary>The clip of a node no mask encloses: large enough for anything on a screen.</summary>
    public static readonly UiRect Unclipped = new(-1e6f, -1e6f, 2e6f, 2e6f);

    private readonly Action<Exception, UiComponent> _report;

    public UiLayoutPass(Action<Exception, UiComponent> report)
    {
        _report = report;
    }

    /// <summary>Places the tree; unless <paramref name="everything"/>, a subtree nothing changed in whose place is the same keeps what the last pass gave it.</summary>
    public void Run(UiNode root, Vector2 referenceSize, bool everything = true) =>
        Place(root, new UiRect(0, 0, referenceSize.X, referenceSize.Y), Matrix3x2.Identity, Unclipped, 1f, everything);

    private UiRect Place(UiNode node, UiRect parent, Matrix3x2 parentTransform, UiRect clip, float alpha, bool everything)
    {
        // An unchanged subtree whose rectangle, turn, clip and opacity come out as before would get
        // every hook's same answer and every rectangle again: a list that grows at its end places
        // only its new cards. Its hooks read nothing but the subtree and the node's own size.
        if (!everything && !node.LayoutPending)
        {
            var same = RectOf(node, parent);
            if (same == node.ScreenRect && clip == node.ClipRect && alpha * node.Alpha == node.EffectiveAlpha
                && TransformOf(node, same, parentTransform) == node.ScreenTransform)
            {
                return node.SubtreeBounds;
            }
        }

        node.LayoutPending = false;
        // Index loops: enumerating the read-only lists would allocate per node and pass.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed)
            {
                try
                {
                    c.OnLayout();
                }
                catch (Exception ex)
                {
                    _report(ex, c);
                }
            }
        }

        var rect = RectOf(node, parent);
        node.ScreenRect = rect;
        var transform = TransformOf(node, rect, parentTransform);
        node.ScreenTransform = transform;
        node.ClipRect = clip;
        var a = alpha * node.Alpha;
        node.EffectiveAlpha = a;
        var childClip = clip;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].ClipsChildren)
            {
                childClip = clip.Intersect(rect);
                break;
            }
        }

        var bounds = Bounds(rect, transform);
        var children = node.Children;
        var culls = node.ChildCulls;
        if (children.Count > 0 && (culls == null || culls.Length < children.Count))
        {
            culls = node.ChildCulls = new ChildCull[Math.Max(children.Count, (culls?.Length ?? 0) * 2)];
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var drawn = false;
            var placed = default(UiRect);
            if (child.ActiveSelf)
            {
                placed = Place(child, rect, transform, childClip, a, everything);
                bounds = Union(bounds, placed);
                drawn = child.EffectiveAlpha > 0f;
            }

            // A hook that changed this list while the children were placed leaves entries that name other
            // nodes; the draw pass visits those nodes themselves.
            if (culls != null && i < culls.Length)
            {
                culls[i] = new ChildCull(child, child.ClipRect, placed, drawn);
            }
        }

        node.SubtreeBounds = bounds;
        return bounds;
    }

    private static UiRect RectOf(UiNode node, UiRect parent)
    {
        var ps = new Vector2(parent.Width, parent.Height);
        var ll = (ps * node.AnchorMin) + node.OffsetMin;
        var ur = (ps * node.AnchorMax) + node.OffsetMax;
        return new UiRect(parent.X + ll.X, parent.Y + (ps.Y - ur.Y), ur.X - ll.X, ur.Y - ll.Y);
    }

    private static Matrix3x2 TransformOf(UiNode node, UiRect rect, Matrix3x2 parentTransform)
    {
        if (node.Rotation == 0)
        {
            return parentTransform;
        }

        var pivot = new Vector2(rect.X + (node.Pivot.X * rect.Width), rect.Bottom - (node.Pivot.Y * rect.Height));
        return Matrix3x2.CreateRotation(-node.Rotation * MathF.PI / 180f, pivot) * parentTransform;
    }

    /// <summary>The screen box a rectangle covers once turned.</summary>
    private static UiRect Bounds(UiRect r, Matrix3x2 t)
    {
        if (t.IsIdentity)
        {
            return r;
        }

        var a = Vector2.Transform(new Vector2(r.X, r.Y), t);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), t);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), t);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), t);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
