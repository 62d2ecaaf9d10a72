using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.Tests.Model;

/// <summary>
/// Every text of a loaded layout with the colour it is drawn on, worked out the way the renderer
/// paints: the boxes of its ancestors and of the elements drawn before it that lie under its centre,
/// composed in drawing order, opacity included. A toggle's on and off looks are both tried, so a
/// list entry is checked selected and unselected; other hidden overlays stay out (a backdrop only
/// ever covers the screen below its sheet).
/// </summary>
public static class TextContrast
{
    /// <summary>Window pixels per reference unit at the usual window width (540 of 1080).</summary>
    public const float PixelsPerUnit = 0.5f;

    public static List<TextSample> Samples(UiNode root, IReadOnlySet<UiNode> shownAtLoad)
    {
        var samples = new List<TextSample>();
        Visit(root, root, shownAtLoad, samples);
        return samples;
    }

    /// <summary>WCAG relative luminance of an opaque colour.</summary>
    public static double Luminance(UiColor c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    public static double Ratio(UiColor a, UiColor b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour with opacity laid over an opaque one.</summary>
    public static UiColor Over(UiColor top, float alpha, UiColor below)
    {
        var a = top.A / 255f * alpha;
        byte Mix(byte t, byte b) => (byte)Math.Clamp(MathF.Round((t * a) + (b * (1 - a))), 0, 255);
        return new UiColor(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B));
    }

    private static void Visit(UiNode node, UiNode root, IReadOnlySet<UiNode> shownAtLoad, List<TextSample> into)
    {
        var alpha = AlphaOf(node);
        if (alpha > 0)
        {
            foreach (var c in node.Components)
            {
                var (color, size, bold) = c switch
                {
                    UiLabel label => (label.Color, label.FontSize, label.Bold),
                    UiTextInput input => (input.TextColor, input.FontSize, false),
                    _ => (UiColor.Transparent, 0f, false),
                };
                if (size > 0)
                {
                    foreach (var background in Backgrounds(node, shownAtLoad))
                    {
                        into.Add(new TextSample(PathOf(node, root), Over(color, alpha, background), background, size, bold));
                    }
                }
            }
        }

        foreach (var child in node.Children)
        {
            Visit(child, root, shownAtLoad, into);
        }
    }

    /// <summary>
    /// What a ring drawn <paramref name="grow"/> units outside <paramref name="node"/> lies on, at the
    /// middle of each of its four sides: the boxes of the node's ancestors and of what is drawn before it.
    /// </summary>
    public static List<UiColor> RingBackgrounds(UiNode node, IReadOnlySet<UiNode> shownAtLoad, float grow)
    {
        var r = node.ScreenRect;
        var c = r.Center;
        System.Numerics.Vector2[] sides = [new(c.X, r.Y - grow), new(c.X, r.Bottom + grow), new(r.X - grow, c.Y), new(r.Right + grow, c.Y)];
        return [.. sides.SelectMany(p => Backgrounds(node, shownAtLoad, p)).Distinct()];
    }

    private static List<UiColor> Backgrounds(UiNode text, IReadOnlySet<UiNode> shownAtLoad) => Backgrounds(text, shownAtLoad, text.ScreenRect.Center);

    private static List<UiColor> Backgrounds(UiNode text, IReadOnlySet<UiNode> shownAtLoad, System.Numerics.Vector2 centre)
    {
        var chain = new List<UiNode>();
        for (var n = text; n != null; n = n.Parent)
        {
            chain.Insert(0, n);
        }

        // Under everything lies the window's canvas, the theme's canvas colour in the scheme shown.
        List<UiColor> variants = [text.Tree?.Palette.Named("canvas") is { } canvas ? text.Tree.Resolve(canvas) : UiColor.White];
        foreach (var level in chain)
        {
            if (level.Parent != null)
            {
                foreach (var sibling in level.Parent.Children.TakeWhile(s => s != level))
                {
                    Paint(sibling, centre, shownAtLoad, variants, optional: false);
                }
            }

            // The text's own node counts too: a button's box is drawn under its caption.
            Lay(level, centre, variants);
        }

        return [.. variants.Distinct()];
    }

    /// <summary>Lays what a subtree drawn before the text paints under its centre onto every variant.</summary>
    private static void Paint(UiNode node, System.Numerics.Vector2 centre, IReadOnlySet<UiNode> shownAtLoad, List<UiColor> variants, bool optional)
    {
        var isStateLook = node.Parent?.GetComponent<UiToggle>() is { } t && (t.Graphic == node || t.OffGraphic == node);
        if (isStateLook)
        {
            optional = true;
        }
        else if (!shownAtLoad.Contains(node))
        {
            return;
        }

        if (optional)
        {
            var without = variants.ToList();
            Lay(node, centre, variants);
            foreach (var child in node.Children)
            {
                Paint(child, centre, shownAtLoad, variants, optional: false);
            }

            variants.AddRange(without);
            return;
        }

        Lay(node, centre, variants);
        foreach (var child in node.Children)
        {
            Paint(child, centre, shownAtLoad, variants, optional: false);
        }
    }

    private static void Lay(UiNode node, System.Numerics.Vector2 centre, List<UiColor> variants)
    {
        if (node.GetComponent<UiBox>() is not { Filled: true } box || box.Color.A == 0 || !node.ScreenRect.Contains(centre) || node.Rotation != 0)
        {
            return;
        }

        var alpha = AlphaOf(node);
        for (var i = 0; i < variants.Count; i++)
        {
            variants[i] = Over(box.Color, alpha, variants[i]);
        }
    }

    private static float AlphaOf(UiNode node)
    {
        var a = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            a *= n.Alpha;
        }

        return a;
    }

    private static string PathOf(UiNode node, UiNode root)
    {
        var names = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent)
        {
            names.Insert(0, n.Name);
        }

        return string.Join('/', names.TakeLast(3));
    }
}
