/*
 * Collects the layout attributes of one node into slots and then writes them to the node. For each
 * node the caller clears the slots, calls Take once per source element, with the stronger source
 * last, and then calls ApplyTo. Each slot keeps the file its attribute came from, so an error
 * points at the element that really wrote the value. Text values pass through the build's Theme
 * before they are parsed, and a value that fails to parse is reported and leaves the node's
 * property as it was.
 */
using System.Numerics;
using System.Xml.Linq;
using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>
/// Reads the attributes of a node element (a use site's over a template's) and applies them in a
/// fixed order. One instance per load is reused for every node, to keep loading free of garbage.
/// </summary>
internal sealed class NodeAttributes
{
    /// <summary>
    /// The position of a name here is its slot number: the constants below, IndexOf and the error
    /// messages depend on the same order.
    /// </summary>
    public static readonly string[] Names = ["name", "active", "anchor", "anchorMin", "anchorMax", "pivot", "size", "pos", "offsetMin", "offsetMax", "margin", "rotation", "alpha"];

    private const int Name = 0, Active = 1, Anchor = 2, AnchorMin = 3, AnchorMax = 4, Pivot = 5, Size = 6, Pos = 7, OffsetMin = 8, OffsetMax = 9, Margin = 10, Rotation = 11, Alpha = 12;

    private readonly LayoutBuild _build;
    /// <summary>
    /// Slot i of both arrays belongs to Names[i]; null means that the attribute was not written.
    /// </summary>
    private readonly XAttribute?[] _attrs = new XAttribute?[Names.Length];
    private readonly string?[] _files = new string?[Names.Length];

    public NodeAttributes(LayoutBuild build)
    {
        _build = build;
    }

    public string? NodeName => _attrs[Name]?.Value;

    /// <summary>
    /// Needed before each node, or attributes of the previous one would carry over to it.
    /// </summary>
    public void Clear()
    {
        Array.Clear(_attrs);
        Array.Clear(_files);
    }

    /// <summary>Takes the element's node attributes over any taken before; <paramref name="skip"/> is one attribute that belongs to the element itself.</summary>
    public void Take(XElement element, string file, string? skip = null)
    {
        foreach (var a in element.Attributes())
        {
            if (a.IsNamespaceDeclaration)
            {
                continue;
            }

            var n = a.Name.LocalName;
            if (n == skip)
            {
                continue;
            }

            var i = IndexOf(n);
            if (i < 0)
            {
                // Reported and skipped; the element's other attributes are still taken.
                _build.Add(file, a, $"unknown node attribute '{n}'{NameDistance.Hint(n, Names)} (components are child elements)");
                continue;
            }

            // A later Take overwrites slot by slot: a template's size stays unless the use writes
            // its own size.
            _attrs[i] = a;
            _files[i] = file;
        }
    }

    /// <summary>Anchors, pivot, size, position, offsets, margin, rotation, opacity, visibility: in that order.</summary>
    public void ApplyTo(UiNode node, bool fresh)
    {
        // The name is written only to a node that is not fresh; NodeName gives the taken name to
        // the caller.
        if (!fresh && _attrs[Name] != null)
        {
            node.Name = _attrs[Name]!.Value;
        }

        // The preset comes first because it sets both anchors and the pivot; anchorMin, anchorMax
        // and pivot then refine single parts of it.
        if (Text(Anchor, wholeOnly: true) is { } preset)
        {
            if (AnchorPresets.TryGet(preset, out var p))
            {
                node.AnchorMin = p.Min;
                node.AnchorMax = p.Max;
                node.Pivot = p.Pivot;
            }
            else
            {
                Error(Anchor, $"'{preset}' is not an anchor preset{NameDistance.Hint(preset, AnchorPresets.Names)}");
            }
        }

        if (Vector(AnchorMin) is { } min)
        {
            node.AnchorMin = min;
        }

        if (Vector(AnchorMax) is { } max)
        {
            node.AnchorMax = max;
        }

        if (Vector(Pivot) is { } pivot)
        {
            node.Pivot = pivot;
        }

        if (Vector(Size) is { } size)
        {
            node.SizeDelta = size;
        }
        else if (fresh && _attrs[Size] == null)
        {
            // A stretched axis without a size fills the anchors exactly.
            var d = node.SizeDelta;
            // Needs the final anchors, so it follows them. With anchors (0,0) and (1,0) the width
            // becomes 0 and the height keeps its default. Only fresh nodes get this; on others a
            // missing size means no change. A size that was written but is invalid does not count
            // as missing.
            node.SizeDelta = new Vector2(node.AnchorMin.X != node.AnchorMax.X ? 0 : d.X, node.AnchorMin.Y != node.AnchorMax.Y ? 0 : d.Y);
        }

        if (Vector(Pos) is { } pos)
        {
            node.AnchoredPosition = pos;
        }

        if (Vector(OffsetMin) is { } omin)
        {
            node.OffsetMin = omin;
        }

        if (Vector(OffsetMax) is { } omax)
        {
            node.OffsetMax = omax;
        }

        if (MarginOf() is { } m)
        {
            // Insets only mean something where the anchors span a distance; elsewhere pos and size place the node.
            var stretchX = node.AnchorMin.X != node.AnchorMax.X;
            var stretchY = node.AnchorMin.Y != node.AnchorMax.Y;
            if ((!stretchX && (m.Left != 0 || m.Right != 0)) || (!stretchY && (m.Top != 0 || m.Bottom != 0)))
            {
                // Only reports; the stretched axis still gets its insets below.
                Error(Margin, $"margin '{_attrs[Margin]!.Value}' insets an axis whose anchors do not stretch; give 0 there and place that axis with pos and size");
            }

            // Starts from the present offsets so that an axis that does not stretch keeps its
            // values. Right and top are negated because the upper offset runs inwards as a
            // negative number: margin "1,2,3,4" on a fully stretched node gives OffsetMin (1,4)
            // and OffsetMax (-3,-2).
            var low = node.OffsetMin;
            var high = node.OffsetMax;
            if (stretchX)
            {
                (low.X, high.X) = (m.Left, -m.Right);
            }

            if (stretchY)
            {
                (low.Y, high.Y) = (m.Bottom, -m.Top);
            }

            node.OffsetMin = low;
            node.OffsetMax = high;
        }

        if (Float(Rotation) is { } rotation)
        {
            node.Rotation = rotation;
        }

        if (Float(Alpha) is { } alpha)
        {
            node.Alpha = alpha;
        }

        if (Text(Active, wholeOnly: true) is { } active)
        {
            if (bool.TryParse(active.Trim(), out var on))
            {
                node.SetActive(on);
            }
            else
            {
                Error(Active, $"'{_attrs[Active]!.Value}' is not true or false for active");
            }
        }
    }

    /// <summary>
    /// Gives the slot of an attribute name, matching case exactly, or -1 for an unknown one. A new
    /// attribute needs an entry here, in Names and in the constants.
    /// </summary>
    private static int IndexOf(string name) => name switch
    {
        "name" => Name,
        "active" => Active,
        "anchor" => Anchor,
        "anchorMin" => AnchorMin,
        "anchorMax" => AnchorMax,
        "pivot" => Pivot,
        "size" => Size,
        "pos" => Pos,
        "offsetMin" => OffsetMin,
        "offsetMax" => OffsetMax,
        "margin" => Margin,
        "rotation" => Rotation,
        "alpha" => Alpha,
        _ => -1,
    };

    /// <summary>
    /// Only for a slot that has been taken, since it reads the file stored there.
    /// </summary>
    private void Error(int i, string problem) => _build.Add(_files[i]!, _attrs[i], problem);

    /// <summary>
    /// Null when the attribute is absent or Theme gives no text; callers then leave the property
    /// alone.
    /// </summary>
    private string? Text(int i, bool wholeOnly) => _attrs[i] is { } a ? _build.Theme(a.Value, _files[i]!, a, wholeOnly) : null;

    private Vector2? Vector(int i)
    {
        var text = Text(i, wholeOnly: false);
        if (text == null)
        {
            return null;
        }

        if (ValueParser.TryParseVector(text, out var v))
        {
            return v;
        }

        // Quotes the attribute as written, not the text after theme lookup, so the author can find
        // it in the file.
        Error(i, $"'{_attrs[i]!.Value}' is not a pair of numbers \"x,y\" for {Names[i]}");
        return null;
    }

    private float? Float(int i)
    {
        var text = Text(i, wholeOnly: true);
        if (text == null)
        {
            return null;
        }

        if (ValueParser.TryFloat(text, out var f))
        {
            return f;
        }

        Error(i, $"'{_attrs[i]!.Value}' is not a number for {Names[i]}");
        return null;
    }

    /// <summary>
    /// Returns the sides as left, top, right, bottom, or null when there is no margin or it is
    /// malformed.
    /// </summary>
    private (float Left, float Top, float Right, float Bottom)? MarginOf()
    {
        var text = Text(Margin, wholeOnly: false);
        if (text == null)
        {
            return null;
        }

        var parts = text.Split(',');
        Span<float> n = stackalloc float[4];
        var ok = parts.Length is 1 or 2 or 4;
        // A wrong count clears ok before the loop starts, so no index goes past the four slots.
        // Three numbers are refused just like five.
        for (var i = 0; ok && i < parts.Length; i++)
        {
            ok = ValueParser.TryFloat(parts[i], out n[i]);
        }

        if (!ok)
        {
            Error(Margin, $"'{_attrs[Margin]!.Value}' is not a margin (\"all\", \"horizontal,vertical\" or \"left,top,right,bottom\")");
            return null;
        }

        // "8" gives 8 on all sides; "8,4" gives left and right 8, top and bottom 4.
        return parts.Length switch
        {
            1 => (n[0], n[0], n[0], n[0]),
            2 => (n[0], n[1], n[0], n[1]),
            _ => (n[0], n[1], n[2], n[3]),
        };
    }
}
