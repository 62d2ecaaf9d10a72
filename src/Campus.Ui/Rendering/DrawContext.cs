/*
 * Turns a component's drawing calls into commands on a shared list, adding the current node's
 * transform and opacity. Node starts out null, so it must be set before anything that reads it is
 * used. Clips nest on a private stack kept in step with the commands sent, so each push needs its
 * own pop.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.Ui.Rendering;

/// <summary>What a component needs to emit its primitives: the list, its node's geometry, opacity and fonts.</summary>
public sealed class DrawContext
{
    private readonly Stack<UiRect> _clips = new();

    internal DrawContext(DrawList list, ITextMeasurer text)
    {
        List = list;
        Text = text;
    }

    public DrawList List { get; }

    public ITextMeasurer Text { get; }

    /// <summary>The node being drawn.</summary>
    public UiNode Node { get; internal set; } = null!;

    public UiRect Rect => Node.ScreenRect;

    public Matrix3x2 Transform => Node.ScreenTransform;

    public float Alpha => Node.EffectiveAlpha;

    /// <summary>The clip in force, for culling what cannot be seen.</summary>
    public UiRect CurrentClip => _clips.Count > 0 ? _clips.Peek() : new UiRect(-1e6f, -1e6f, 2e6f, 2e6f);

    public UiColor Fade(UiColor c) => Alpha >= 1f ? c : c.WithAlpha(Alpha);

    public void FillRect(UiRect rect, UiColor color, float radius = 0) =>
        List.AddRect(rect, Fade(color), radius, Transform);

    public void StrokeRect(UiRect rect, UiColor color, float width, float radius = 0) =>
        List.AddRect(rect, Fade(color), radius, Transform, width);

    public void PushClip(UiRect rect)
    {
        // Narrowed by the enclosing clip, so the top of the stack alone describes the whole
        // visible area.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        List.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip, Transform = Transform });
    }

    public void PopClip()
    {
        _clips.Pop();
        var restore = _clips.Count > 0 ? _clips.Peek() : default;
        // Rect carries the clip to return to and FillAmount the number still open: closing the
        // inner of two gives the outer's rectangle and 1, closing the last a default rectangle and
        // 0.
        List.Add(new DrawCommand { Kind = DrawKind.PopClip, Rect = restore, FillAmount = _clips.Count });
    }

    internal void Reset() => _clips.Clear();
}
