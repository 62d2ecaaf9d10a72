using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Layout;

/// <summary>
/// Places the shown children one after another, top to bottom or left to right, with spacing and
/// padding. Children keep their own size along the stack unless <see cref="UsePreferredSize"/>; across
/// it they stretch when <see cref="StretchCross"/>, else they are aligned.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "A stack of laid-out children, not a collection type.")]
public sealed class UiStack : UiComponent, ILayoutElement
{
    private UiStackDirection _direction = UiStackDirection.Vertical;
    private float _spacing;
    private float _paddingLeft;
    private float _paddingTop;
    private float _paddingRight;
    private float _paddingBottom;
    private bool _stretchCross = true;
    private bool _usePreferredSize = true;
    private UiAlign _crossAlign = UiAlign.Start;
    private bool _wrap;

    // The last preferred size worked out, for the width and layout version it was asked for: fits and
    // stacks above a long list ask for it several times a pass, and each answer walks every child.
    [NoClone]
    private (long Version, float Width, Vector2 Size) _preferred = (-1, float.NaN, default);

    public UiStackDirection Direction { get => _direction; set => SetLayout(ref _direction, value); }

    public float Spacing { get => _spacing; set => SetLayout(ref _spacing, value); }

    public float PaddingLeft { get => _paddingLeft; set => SetLayout(ref _paddingLeft, value); }

    public float PaddingTop { get => _paddingTop; set => SetLayout(ref _paddingTop, value); }

    public float PaddingRight { get => _paddingRight; set => SetLayout(ref _paddingRight, value); }

    public float PaddingBottom { get => _paddingBottom; set => SetLayout(ref _paddingBottom, value); }

    /// <summary>Sets all four paddings.</summary>
    public float Padding
    {
        // Reads back the left padding alone, so after the four have been set apart this value does
        // not describe the others.
        get => PaddingLeft;
        set => PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = value;
    }

    public bool StretchCross { get => _stretchCross; set => SetLayout(ref _stretchCross, value); }

    public bool UsePreferredSize { get => _usePreferredSize; set => SetLayout(ref _usePreferredSize, value); }

    public UiAlign CrossAlign { get => _crossAlign; set => SetLayout(ref _crossAlign, value); }

    /// <summary>
    /// A row only: a child that would run past the row's width starts a new line under the others,
    /// and one wider than the whole row is narrowed to it (its label ellipsises), so nothing stands
    /// outside the row where it could neither be seen nor pressed.
    /// </summary>
    public bool Wrap { get => _wrap; set => SetLayout(ref _wrap, value); }

    private bool Wraps => Wrap && !Vertical;

    private bool Vertical => Direction == UiStackDirection.Vertical;

    public Vector2 GetPreferredSize(float availableWidth)
    {
        if (Tree is not { } tree)
        {
            return MeasurePreferredSize(availableWidth);
        }

        if (_preferred.Version != tree.LayoutVersion || !_preferred.Width.Equals(availableWidth))
        {
            _preferred = (tree.LayoutVersion, availableWidth, MeasurePreferredSize(availableWidth));
        }

        return _preferred.Size;
    }

    private Vector2 MeasurePreferredSize(float availableWidth)
    {
        if (Wraps)
        {
            var lines = PlaceLines(availableWidth - PaddingLeft - PaddingRight, place: false);
            return new Vector2(availableWidth, lines.Height + PaddingTop + PaddingBottom);
        }

        float main = 0, cross = 0;
        var n = 0;
        var innerWidth = availableWidth - PaddingLeft - PaddingRight;

        // Children stretched across a row take the row's height: only their own opinions count there,
        // and with none the row has no opinion on its height (else it would collapse to its children).
        var stretchedRow = !Vertical && StretchCross;
        var crossOpinion = false;

        // Index loops: enumerating the read-only lists would allocate per stack and pass.
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var size = ChildSize(child, innerWidth);
            main += Vertical ? size.Y : size.X;
            if (stretchedRow)
            {
                var own = UiLayout.Opinion(child, size.X).Y;
                if (!float.IsNaN(own))
                {
                    cross = MathF.Max(cross, own);
                    crossOpinion = true;
                }
            }
            else
            {
                cross = MathF.Max(cross, Vertical ? size.X : size.Y);
            }

            n++;
        }

        main += Spacing * Math.Max(0, n - 1);
        return Vertical
            ? new Vector2(cross + PaddingLeft + PaddingRight, main + PaddingTop + PaddingBottom)
            : new Vector2(main + PaddingLeft + PaddingRight, stretchedRow && !crossOpinion ? float.NaN : cross + PaddingTop + PaddingBottom);
    }

    /// <summary>
    /// Gives a child's size before any stretching of a row's height, which PlaceHorizontal applies
    /// itself. A stretching column replaces the width with innerWidth and measures the preferred
    /// height at that width, so content that wraps gets the height it needs there.
    /// </summary>
    private Vector2 ChildSize(UiNode child, float innerWidth)
    {
        // The child's current size, not its size delta: the two differ while its anchors stretch.
        var current = child.Size;
        if (!UsePreferredSize)
        {
            return StretchCross && Vertical ? new Vector2(innerWidth, current.Y) : current;
        }

        var width = Vertical && StretchCross ? innerWidth : current.X;
        var p = UiLayout.PreferredSize(child, width);
        return Vertical && StretchCross ? new Vector2(innerWidth, p.Y) : p;
    }

    protected internal override void OnLayout()
    {
        if (Wraps)
        {
            PlaceLines(Node.Size.X - PaddingLeft - PaddingRight, place: true);
            return;
        }

        var size = Node.Size;
        var innerWidth = size.X - PaddingLeft - PaddingRight;
        var innerHeight = size.Y - PaddingTop - PaddingBottom;
        float pos = Vertical ? PaddingTop : PaddingLeft;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var s = ChildSize(child, innerWidth);
            if (Vertical)
            {
                PlaceVertical(child, s, pos, innerWidth);
                pos += s.Y + Spacing;
            }
            else
            {
                PlaceHorizontal(child, s, pos, innerHeight);
                pos += s.X + Spacing;
            }
        }
    }

    private void PlaceVertical(UiNode child, Vector2 s, float top, float innerWidth)
    {
        var pivot = child.Pivot;
        if (StretchCross)
        {
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(1, 1);
            // Corner offsets from the top edge's two ends. With left 10, right 20, top 30 and
            // height 40, min is (10, -70) and max is (-20, -30). The size delta is then (-30, 40),
            // meaning 30 narrower than the parent, and a centred pivot lands at (-5, -50).
            var min = new Vector2(PaddingLeft, -(top + s.Y));
            var max = new Vector2(-PaddingRight, -top);
            child.SizeDelta = max - min;
            child.AnchoredPosition = min + ((max - min) * pivot);
            return;
        }

        var x = CrossAlign switch
        {
            UiAlign.Center => PaddingLeft + ((innerWidth - s.X) / 2),
            UiAlign.End => PaddingLeft + innerWidth - s.X,
            _ => PaddingLeft,
        };
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = s;
        // The anchored position locates the pivot, not a corner, so the pivot's share of the size
        // is added. With top 30, height 40 and pivot.Y 0.5 the result is -(30 + 20) = -50.
        child.AnchoredPosition = new Vector2(x + (pivot.X * s.X), -(top + ((1 - pivot.Y) * s.Y)));
    }

    private void PlaceHorizontal(UiNode child, Vector2 s, float left, float innerHeight)
    {
        var pivot = child.Pivot;
        var h = StretchCross ? innerHeight : s.Y;
        // Distance from the parent's top edge to the child's top. Stretching ignores CrossAlign.
        // Otherwise Center with padding 10, inner height 100 and child height 40 gives 10 + 30 =
        // 40.
        var y = StretchCross ? PaddingTop : CrossAlign switch
        {
            UiAlign.Center => PaddingTop + ((innerHeight - s.Y) / 2),
            UiAlign.End => PaddingTop + innerHeight - s.Y,
            _ => PaddingTop,
        };
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(s.X, h);
        child.AnchoredPosition = new Vector2(left + (pivot.X * s.X), -(y + ((1 - pivot.Y) * h)));
    }

    /// <summary>Lays the shown children out in lines no wider than <paramref name="innerWidth"/>; places them when asked.</summary>
    private (float Width, float Height) PlaceLines(float innerWidth, bool place)
    {
        float x = 0, top = 0, line = 0, widest = 0;
        var any = false;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var s = ChildSize(child, innerWidth);
            var w = MathF.Min(s.X, MathF.Max(0, innerWidth));
            if (x > 0 && x + w > innerWidth)
            {
                top += line + Spacing;
                (x, line) = (0, 0);
            }

            if (place)
            {
                var pivot = child.Pivot;
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = new Vector2(w, s.Y);
                child.AnchoredPosition = new Vector2(PaddingLeft + x + (pivot.X * w), -(PaddingTop + top + ((1 - pivot.Y) * s.Y)));
            }

            widest = MathF.Max(widest, x + w);
            line = MathF.Max(line, s.Y);
            x += w + Spacing;
            any = true;
        }

        return any ? (widest, top + line) : (0, 0);
    }
}
