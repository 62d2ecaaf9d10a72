using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Markup;
using Campus.Ui.Platform;

namespace Campus.Ui.Flows;

/// <summary>
/// Finds nodes the way a person names them: by node name, else by the text they show; and reads
/// what is shown. Visible means shown with all ancestors and not fully transparent.
/// </summary>
public static partial class UiQuery
{
    private static readonly ConcurrentDictionary<Type, Func<object, string?>?> TextReaders = new();
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> ToggleReaders = new();

    public static bool IsVisible(UiNode node) => node.ActiveInHierarchy && node.EffectiveAlpha > 0f;

    /// <summary>
    /// Visible and not scrolled or paged out of its clip: of two nodes showing the same text (a lesson on
    /// this week's page and on last week's beside it) the one a person can see is the one meant.
    /// </summary>
    private static bool InView(UiNode node)
    {
        if (!IsVisible(node))
        {
            return false;
        }

        // The rectangles of the clipping ancestors, which the layout keeps current even for what is not drawn.
        var center = CenterOf(node);
        for (var p = node.Parent; p != null; p = p.Parent)
        {
            if (p.Components.Any(c => c.ClipsChildren) && !p.ScreenRect.Contains(center))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every node of the tree with exactly this name, in tree order, hidden ones included.</summary>
    public static List<UiNode> Named(UiTree tree, string name) => tree.Root.DescendantsAndSelf().Where(n => n.Name == name).ToList();

    /// <summary>
    /// The node a flow or test means by <paramref name="target"/>: a node of that name (a visible one
    /// first), else a node showing that text (visible first; exact, then ignoring case). Null when none.
    /// </summary>
    public static UiNode? Find(UiTree tree, string target)
    {
        var named = Named(tree, target);
        if (named.Count > 0)
        {
            return named.FirstOrDefault(InView) ?? named.FirstOrDefault(IsVisible) ?? named[0];
        }

        return FindByText(tree, target);
    }

    /// <summary>A node whose own text component shows <paramref name="text"/> (tags stripped, trimmed).</summary>
    public static UiNode? FindByText(UiTree tree, string text)
    {
        var wanted = text.Trim();
        UiNode? hidden = null, outOfView = null, visibleFolded = null, hiddenFolded = null;
        foreach (var n in tree.Root.DescendantsAndSelf())
        {
            var own = OwnText(n);
            if (own == null)
            {
                continue;
            }

            var shown = PlainText(own).Trim();
            if (shown == wanted)
            {
                if (InView(n))
                {
                    return n;
                }

                if (IsVisible(n))
                {
                    outOfView ??= n;
                }
                else
                {
                    hidden ??= n;
                }
            }
            else if (string.Equals(shown, wanted, StringComparison.OrdinalIgnoreCase))
            {
                if (IsVisible(n))
                {
                    visibleFolded ??= n;
                }
                else
                {
                    hiddenFolded ??= n;
                }
            }
        }

        return outOfView ?? hidden ?? visibleFolded ?? hiddenFolded;
    }

    /// <summary>"nothing named or showing 'x' (closest: ...)", for failures.</summary>
    public static string NotFound(UiTree tree, string target)
    {
        var candidates = new List<string>();
        foreach (var n in tree.Root.DescendantsAndSelf())
        {
            candidates.Add(n.Name);
            var own = OwnText(n);
            if (!string.IsNullOrWhiteSpace(own))
            {
                candidates.Add(PlainText(own).Trim());
            }
        }

        return $"nothing named or showing '{target}'{NameDistance.Hint(target, candidates)}";
    }

    /// <summary>The text of the node's own text component (a label, an input), or null.</summary>
    public static string? OwnText(UiNode node)
    {
        foreach (var c in node.Components)
        {
            if (c is ITextSource source)
            {
                return source.Text;
            }

            var reader = TextReaders.GetOrAdd(c.GetType(), ReaderOf);
            if (reader != null)
            {
                return reader(c);
            }
        }

        return null;
    }

    /// <summary>The node's own text, else the first text in its subtree (a button's caption).</summary>
    public static string? TextOf(UiNode node)
    {
        foreach (var n in node.DescendantsAndSelf())
        {
            var t = OwnText(n);
            if (t != null)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Rich text without its tags.</summary>
    public static string PlainText(string text) => text.Contains('<', StringComparison.Ordinal) ? Tags().Replace(text, "") : text;

    /// <summary>The on/off state of the first toggle on the node or in its subtree; null when there is none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    public static bool? IsOn(UiNode node)
    {
        foreach (var n in node.DescendantsAndSelf())
        {
            foreach (var c in n.Components)
            {
                var p = ToggleReaders.GetOrAdd(c.GetType(), static t => t.GetProperty("IsOn", BindingFlags.Public | BindingFlags.Instance) is { PropertyType: var pt } prop && pt == typeof(bool) ? prop : null);
                if (p != null)
                {
                    return (bool)p.GetValue(c)!;
                }
            }
        }

        return null;
    }

    /// <summary>The centre of the node's rectangle on screen, rotation included.</summary>
    public static Vector2 CenterOf(UiNode node)
    {
        var c = node.ScreenRect.Center;
        return node.ScreenTransform.IsIdentity ? c : Vector2.Transform(c, node.ScreenTransform);
    }

    /// <summary>Where a tap on <paramref name="node"/> lands now and whether it reaches it.</summary>
    public static UiTapPlan PlanTap(UiTree tree, UiNode node)
    {
        if (tree.LayoutDirty)
        {
            tree.LayoutNow();
        }

        var point = CenterOf(node);
        if (!IsVisible(node))
        {
            return new UiTapPlan(node, point, null, true, $"'{node.Name}' is hidden");
        }

        var hit = tree.HitTest(point);
        if (hit == null)
        {
            return new UiTapPlan(node, point, null, false, $"nothing at '{node.Name}' takes a tap");
        }

        if (hit == node || node.IsAncestorOf(hit))
        {
            return new UiTapPlan(node, point, hit, false, null);
        }

        if (hit.IsAncestorOf(node))
        {
            // A caption that takes no hits lets its button take the press; anything else missed it.
            return PressHandler(hit) == PressHandler(node)
                ? new UiTapPlan(node, point, hit, false, null)
                : new UiTapPlan(node, point, hit, false, $"'{node.Name}' does not take the press: it goes to '{hit.Name}'");
        }

        return new UiTapPlan(node, point, hit, false, $"'{node.Name}' is covered by '{hit.Name}'");
    }

    private static UiComponent? PressHandler(UiNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IPointerClickHandler or IPointerDownHandler && !c.IsDestroyed)
                {
                    return c;
                }
            }
        }

        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionRoots.Why)]
    private static Func<object, string?>? ReaderOf(Type t)
    {
        var p = t.GetProperty("Text", BindingFlags.Public | BindingFlags.Instance);
        return p is { CanRead: true } && p.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0 ? o => (string?)p.GetValue(o) : null;
    }

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tags();
}
