/*
 * Turns the live node tree into one AccessibleSnapshot per Build call. Visit walks down from the
 * root, and Describe decides for each node whether it becomes an item; a node that doesn't hands
 * its children up to the nearest item above. Under a button or toggle, whose name already holds
 * the text beneath it, VisitElementsOnly keeps just the nested elements. JoinLabels runs last,
 * once every item is known. The fields are scratch state refilled by each Build, so builds must
 * not overlap, and Nodes describes the latest one.
 */
using System.Text;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;

namespace Campus.Ui.Accessibility;

/// <summary>
/// Builds the screen reader's tree from the node tree, on the frame thread: every shown element that
/// matters (what can be pressed or typed into, text, named pictures, lists, dialogs and panels), with
/// the nodes between them left out. An element reads the text under it as its name; elements inside it
/// (a card's check-in button) stay its children.
/// </summary>
public sealed class AccessibleTreeBuilder
{
    /// <summary>
    /// The smallest font size at which a bold label counts as a heading or a panel's title: bold at
    /// 44 does, bold at 43 or plain at 60 does not.
    /// </summary>
    private const float HeadingSize = 44f;
    private readonly UiTree _tree;
    private readonly Dictionary<int, AccessibleItem> _items = [];
    private readonly Dictionary<int, UiNode> _nodes = [];
    /// <summary>
    /// Pager pages outside the shown range, which Visit skips even when the node itself is active
    /// and opaque.
    /// </summary>
    private readonly HashSet<UiNode> _hiddenPages = [];
    /// <summary>
    /// Shared buffer of TextUnder and Collect; a second TextUnder started before the first has
    /// returned would wipe its text.
    /// </summary>
    private readonly StringBuilder _text = new();
    /// <summary>
    /// Id of the item holding the focus, set by Describe as a side effect; it stays -1 if the
    /// focused component gets no item.
    /// </summary>
    private int _focused = -1;
    private UiComponent? _focus;
    private IReadOnlyList<UiNode> _reach = [];

    public AccessibleTreeBuilder(UiTree tree)
    {
        _tree = tree;
    }

    /// <summary>Turns a name key into the text shown (the app's language table); null keeps the key as the text.</summary>
    public Func<string, string?>? Lookup { get; set; }

    /// <summary>The node behind each id of the last build, for actions run on the frame thread.</summary>
    public IReadOnlyDictionary<int, UiNode> Nodes => _nodes;

    /// <param name="said">What the app asked to be said since the last build.</param>
    public AccessibleSnapshot Build(IReadOnlyList<string>? said = null)
    {
        _items.Clear();
        _nodes.Clear();
        _focused = -1;
        _focus = _tree.Focus.Current;
        // Taken once per build, so that every control is judged against the same reach in InReach.
        _reach = _tree.Focus.Reach();
        // Must come before the walk, since Visit consults the set.
        FindHiddenPages();
        var canvas = new UiRect(0, 0, _tree.ReferenceSize.X, _tree.ReferenceSize.Y);
        var children = new List<int>();
        Visit(_tree.Root, AccessibleSnapshot.FrameId, children);
        var states = AccessibleStates.Enabled | AccessibleStates.Showing | AccessibleStates.Visible | (_tree.IsWindowFocused ? AccessibleStates.Active : 0);
        // The frame has an item but no entry in Nodes, so a caller has to map FrameId to the root
        // itself. The root node is visited like any other and may get an item of its own below the
        // frame.
        _items[AccessibleSnapshot.FrameId] = new AccessibleItem
        {
            Id = AccessibleSnapshot.FrameId,
            Role = AccessibleRole.Frame,
            Name = "Campus",
            States = states,
            Bounds = canvas,
            Children = children,
            NodeName = _tree.Root.Name,
        };
        NumberChildren(children);
        // Waits for the whole walk because a caption can be visited after the element it names.
        JoinLabels();
        // The dictionary is copied because the next Build clears _items, which would empty a
        // snapshot another thread is reading. The items need no copy: each build makes new ones.
        return new AccessibleSnapshot(new Dictionary<int, AccessibleItem>(_items), _focused, _tree.FrameNumber, canvas, said);
    }

    private void FindHiddenPages()
    {
        _hiddenPages.Clear();
        foreach (var pager in _tree.Root.FindAll<UiPager>())
        {
            var pages = pager.Pages;
            // Clamped so that an index out of range still shows a page; with no pages this is 0
            // and the loop doesn't run. With 5 pages, CurrentPage 1 and ShownPages 2, pages 1 and
            // 2 stay and 0, 3 and 4 are hidden.
            var first = Math.Clamp(pager.CurrentPage, 0, Math.Max(0, pages.Count - 1));
            for (var i = 0; i < pages.Count; i++)
            {
                if (i < first || i >= first + pager.ShownPages)
                {
                    _hiddenPages.Add(pages[i]);
                }
            }
        }
    }

    /// <summary>
    /// Size, clipping and position don't count here: a node scrolled out of view stays in the tree
    /// and merely lacks the Showing state.
    /// </summary>
    private static bool Shown(UiNode node) => node.ActiveSelf && node.EffectiveAlpha > 0f;

    /// <summary>
    /// Adds the node's id to the list of its nearest described ancestor, or adds nothing if the
    /// node is skipped. Returning early drops the whole subtree, not just the node.
    /// </summary>
    private void Visit(UiNode node, int parentId, List<int> into)
    {
        if (!Shown(node) || _hiddenPages.Contains(node))
        {
            return;
        }

        var marks = node.GetComponent<UiAccessible>();
        if (marks is { Hidden: true })
        {
            return;
        }

        var item = Describe(node, marks, parentId, out var consumesText);
        if (item == null)
        {
            // The node itself means nothing to a reader, so its children join the parent's list in
            // its place and keep their order.
            foreach (var child in node.Children)
            {
                Visit(child, parentId, into);
            }

            return;
        }

        var children = new List<int>();
        foreach (var child in node.Children)
        {
            if (consumesText)
            {
                // The text below is already in this item's name; a plain visit would make the
                // labels children too and have them read twice.
                VisitElementsOnly(child, item.Id, children);
            }
            else
            {
                Visit(child, item.Id, children);
            }
        }

        item.Children = children;
        NumberChildren(children);
        _items[item.Id] = item;
        _nodes[item.Id] = node;
        into.Add(item.Id);
    }

    /// <summary>Under an element whose name is its text: only the elements inside are children.</summary>
    private void VisitElementsOnly(UiNode node, int parentId, List<int> into)
    {
        if (!Shown(node) || node.GetComponent<UiAccessible>() is { Hidden: true })
        {
            return;
        }

        // IsElement accepts nothing that Describe would answer null for; keep the two in step when
        // adding a kind of element, or its text goes missing from both name and children.
        if (IsElement(node))
        {
            Visit(node, parentId, into);
            return;
        }

        foreach (var child in node.Children)
        {
            VisitElementsOnly(child, parentId, into);
        }
    }

    private void NumberChildren(List<int> children)
    {
        for (var i = 0; i < children.Count; i++)
        {
            // The children are already in _items here, because Visit stores an item before it adds
            // the id to its parent's list.
            if (_items.TryGetValue(children[i], out var child))
            {
                child.IndexInParent = i;
            }
        }
    }

    /// <summary>
    /// What stays a separate child inside a button and keeps its text out of the button's name.
    /// Plain labels and unmarked pictures don't count. A toggle in a group counts even when
    /// disabled; one without a group must be focusable and interactable.
    /// </summary>
    private static bool IsElement(UiNode node) =>
        node.GetComponent<UiTextInput>() != null
        || node.GetComponent<UiButton>() is { Focusable: true }
        || node.GetComponent<UiToggle>() is { Focusable: true, Interactable: true } or { Group: not null }
        || node.GetComponent<UiAccessible>() is { Role: not AccessibleRole.None };

    /// <summary>
    /// Tests run from the most specific to the most general and the first match wins, so a node
    /// with both an input and a label is an input. In each branch a role set in the layout beats
    /// the one worked out from the components. Null means the node is passed through.
    /// </summary>
    private AccessibleItem? Describe(UiNode node, UiAccessible? marks, int parentId, out bool consumesText)
    {
        consumesText = false;
        var id = node.InstanceId;
        var showing = Showing(node);
        var common = AccessibleStates.Visible | (showing ? AccessibleStates.Showing : 0);
        var live = marks is { Live: true };

        if (node.GetComponent<UiTextInput>() is { } input)
        {
            // A password keeps its text, caret and selection out of the snapshot: a caret at 8
            // over an empty text would point past its end and tell how much was typed.
            var password = input.ContentType == UiContentType.Password;
            var states = InReach(node, common) | AccessibleStates.Focusable | (input.Interactable ? AccessibleStates.Enabled : 0)
                | (input.ReadOnly ? AccessibleStates.ReadOnly : AccessibleStates.Editable)
                | (input.Multiline ? AccessibleStates.MultiLine : AccessibleStates.SingleLine);
            if (ReferenceEquals(_focus, input))
            {
                states |= AccessibleStates.Focused;
                _focused = id;
            }

            // The name is the first found of the node's own name, the placeholder and the caption.
            // LabelledBy is set whichever wins, so the tie to the caption is kept.
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = marks?.Role is { } r and not AccessibleRole.None ? r : password ? AccessibleRole.PasswordText : AccessibleRole.Entry,
                Name = OwnName(node, marks) ?? (PlaceholderOf(input) is { Length: > 0 } hint ? hint : Caption(node, marks).Text ?? ""),
                LabelledBy = Caption(node, marks).Id,
                Description = DescriptionOf(node),
                States = states,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Text = password ? "" : input.Text,
                Caret = password ? 0 : input.CaretPosition,
                SelectionStart = password ? 0 : input.SelectionStart,
                SelectionEnd = password ? 0 : input.SelectionEnd,
                Action = "activate",
                Live = live,
            };
        }

        var button = node.GetComponent<UiButton>();
        var toggle = node.GetComponent<UiToggle>();
        // A focusable button wins over a toggle on the same node. The conditions match those in
        // IsElement.
        UiSelectable? selectable = button is { Focusable: true } ? button
            : toggle is { Focusable: true, Interactable: true } or { Group: not null } ? toggle
            : null;
        if (selectable != null)
        {
            consumesText = true;
            var role = marks?.Role is { } r and not AccessibleRole.None ? r : RoleOf(selectable);
            var states = InReach(node, common) | AccessibleStates.Focusable | (selectable.Interactable ? AccessibleStates.Enabled : 0);
            if (selectable.IsPressed)
            {
                states |= AccessibleStates.Pressed;
            }

            if (selectable is UiToggle t)
            {
                // A toggle in a group is one choice among several and reports Selected; one on its
                // own reports Checked.
                states |= t.Group != null ? AccessibleStates.Selectable | (t.IsOn ? AccessibleStates.Selected : 0) : AccessibleStates.Checkable | (t.IsOn ? AccessibleStates.Checked : 0);
                if (t.Group != null && t.IsOn)
                {
                    // A chosen entry carries Checked as well as Selected, so AccessibleDiff tells
                    // both when the choice moves.
                    states |= AccessibleStates.Checked;
                }
            }

            if (ReferenceEquals(_focus, selectable))
            {
                states |= AccessibleStates.Focused;
                _focused = id;
            }

            // The words on a button are its name, so a reader says what a sighted student reads; a
            // tooltip names only what shows a glyph, and is the description beside words.
            var words = TextUnder(node);
            var tip = TooltipName(node);
            // Digits count as words, so a button showing "3" is named by it, while one showing "×"
            // takes its tooltip.
            var hasWords = words.Any(char.IsLetterOrDigit);
            var (caption, captionId) = Caption(node, marks);
            // The layout's name comes first, then readable words, then the tooltip, then the bare
            // symbols, and the caption only when nothing else is there.
            var name = marks is { AccessibleName.Length: > 0 } ? OwnName(node, marks)! : hasWords ? words : tip ?? (words.Length > 0 ? words : caption ?? "");
            // A component's own description wins. Otherwise the tooltip is used where it adds
            // something: "Save" with the tooltip "Save changes" gets it as description, with the
            // tooltip "Save" it gets none.
            var description = DescriptionOf(node) is { Length: > 0 } reason ? reason : hasWords && tip != null && !string.Equals(tip, name, StringComparison.Ordinal) ? tip : "";
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = role,
                Name = name,
                Description = description,
                LabelledBy = captionId,
                States = states,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Action = selectable is UiToggle ? "toggle" : "press",
                Live = live,
            };
        }

        if (node.GetComponent<FocusScope>() is { Overlay: false } scope)
        {
            // Without a role in the layout, a default button is what makes a scope a dialog; a
            // scope without one is a panel, gets no description and is not modal.
            var dialog = marks?.Role == AccessibleRole.Dialog || (marks?.Role is null or AccessibleRole.None && scope.DefaultButton != null);
            var (title, body) = TitleAndBody(node);
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = dialog ? AccessibleRole.Dialog : marks?.Role is { } r and not AccessibleRole.None ? r : AccessibleRole.Panel,
                Name = OwnName(node, marks) ?? title,
                Description = dialog ? body : "",
                States = common | AccessibleStates.Enabled | (dialog ? AccessibleStates.Modal : 0) | (ReferenceEquals(_tree.Focus.TopScope, scope) ? AccessibleStates.Active : 0),
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Live = live,
            };
        }

        // The var pattern matches null too, so a node without a toggle group still gets here by
        // its List or PageTabList role.
        if (node.GetComponent<UiToggleGroup>() is var group && (group != null || marks?.Role is AccessibleRole.List or AccessibleRole.PageTabList))
        {
            // An unmarked group is a list when its stack is vertical and a row of tabs otherwise;
            // RoleOf reads the same stack direction for the entries.
            var list = marks?.Role == AccessibleRole.List || (marks?.Role is null or AccessibleRole.None && node.GetComponent<UiStack>() is { Direction: UiStackDirection.Vertical });
            var (caption, captionId) = Caption(node, marks);
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                // A row of choices that turns no page (a lead time, a theme) is a panel of radio buttons.
                Role = list ? AccessibleRole.List : marks?.Role is { } r and not AccessibleRole.None ? r : AccessibleRole.PageTabList,
                Name = OwnName(node, marks) ?? caption ?? "",
                LabelledBy = captionId,
                States = common | AccessibleStates.Enabled,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                // Only a toggle group's entries are chosen among; a list of cards is only read.
                ChoosesChildren = group != null,
                Live = live,
            };
        }

        // Pictures count only when the layout gives them a name or a role; the rest are taken as
        // decoration and passed through.
        if (node.GetComponent<UiImage>() is { } image && marks != null && (marks.AccessibleName.Length > 0 || marks.Role != AccessibleRole.None))
        {
            // A picture with a fill method is read as a gauge from 0 to 100: a FillAmount of
            // 0.4256 gives 42.6.
            var gauge = image.FillMethod != UiFillMethod.None;
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = marks.Role != AccessibleRole.None ? marks.Role : gauge ? AccessibleRole.ProgressBar : AccessibleRole.Image,
                Name = OwnName(node, marks) ?? "",
                States = common | AccessibleStates.Enabled,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Value = gauge ? Math.Round(image.FillAmount * 100, 1) : null,
                Maximum = gauge ? 100 : 0,
                Live = live,
            };
        }

        // A label whose cleaned text is empty falls through, so a live or marked one still becomes
        // an item below and can speak once its text arrives.
        if (node.GetComponent<UiLabel>() is { } label && Clean(label.Text, label.RichText) is { Length: > 0 } text)
        {
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = marks?.Role is { } r and not AccessibleRole.None ? r : label.Bold && label.FontSize >= HeadingSize ? AccessibleRole.Heading : AccessibleRole.Label,
                Name = OwnName(node, marks) ?? text,
                States = common | AccessibleStates.Enabled,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Live = live,
            };
        }

        // Last resort for nodes that only the layout marks; without a name of their own they read
        // the text under them, which stays in the tree as children too.
        if (marks != null && (live || marks.Role != AccessibleRole.None || marks.AccessibleName.Length > 0))
        {
            return new AccessibleItem
            {
                Id = id,
                ParentId = parentId,
                Role = marks.Role != AccessibleRole.None ? marks.Role : AccessibleRole.Panel,
                Name = OwnName(node, marks) ?? TextUnder(node),
                States = common | AccessibleStates.Enabled,
                Bounds = node.ScreenRect,
                NodeName = node.Name,
                Live = live,
            };
        }

        return null;
    }

    private static AccessibleRole RoleOf(UiSelectable selectable)
    {
        if (selectable is UiToggle toggle)
        {
            // The entry's role follows from its group: radio buttons in a group marked as a panel,
            // list items in a vertical stack, tabs otherwise.
            if (toggle.Group?.Node is { } group)
            {
                return group.GetComponent<UiAccessible>() is { Role: AccessibleRole.Panel } ? AccessibleRole.RadioButton
                    : group.GetComponent<UiStack>() is { Direction: UiStackDirection.Vertical } ? AccessibleRole.ListItem : AccessibleRole.PageTab;
            }

            return AccessibleRole.CheckBox;
        }

        return AccessibleRole.PushButton;
    }

    // A control the splash or a panel on top covers is not showing: a reader finds what the keyboard reaches.
    private AccessibleStates InReach(UiNode node, AccessibleStates common) =>
        FocusManager.Within(_reach, node) ? common : common & ~AccessibleStates.Showing;

    private bool Showing(UiNode node)
    {
        var r = node.ScreenRect;
        // A node without area can't be seen, and the answer must not hang on how Overlaps treats
        // an empty rectangle.
        if (r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }

        var canvas = new UiRect(0, 0, _tree.ReferenceSize.X, _tree.ReferenceSize.Y);
        // Touching both the clip and the canvas is enough, so a half-scrolled card still counts as
        // showing.
        return r.Overlaps(node.ClipRect) && r.Overlaps(canvas);
    }

    /// <summary>A name given on the node itself: the layout's, or a component's (an icon's tooltip).</summary>
    private string? OwnName(UiNode node, UiAccessible? marks)
    {
        if (marks is { AccessibleName.Length: > 0 } named)
        {
            // The layout's name is a key; if the table is missing or answers null or nothing, the
            // key itself is read. Names from components, below, are used as they come.
            return Lookup?.Invoke(named.AccessibleName) is { Length: > 0 } looked ? looked : named.AccessibleName;
        }

        foreach (var c in node.Components)
        {
            if (c is IAccessibleNameSource source && source.AccessibleName is { Length: > 0 } name)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>What a tooltip on the node would name it (an icon's tooltip).</summary>
    private static string? TooltipName(UiNode node)
    {
        foreach (var c in node.Components)
        {
            if (c is IAccessibleNameSource source && source.AccessibleName is { Length: > 0 } name)
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The caption the layout names for the element: its text and the node behind it, or nothing.</summary>
    private static (string? Text, int Id) Caption(UiNode node, UiAccessible? marks)
    {
        // The caption must be a label, found by name near the element and active; otherwise the
        // element counts as having none.
        if (marks is not { LabelledBy.Length: > 0 } || FindNear(node, marks.LabelledBy) is not { } caption
            || caption.GetComponent<UiLabel>() is not { } label || !caption.ActiveInHierarchy)
        {
            return (null, -1);
        }

        var text = Clean(label.Text, label.RichText);
        // The id is given even when the text is empty; JoinLabels drops it later if that caption
        // got no item.
        return (text.Length > 0 ? text : null, caption.InstanceId);
    }

    /// <summary>The node of that name closest to <paramref name="from"/>: cloned cards keep their own captions.</summary>
    private static UiNode? FindNear(UiNode from, string name)
    {
        // Climbs one ancestor at a time, so the smallest subtree holding the name wins: in two
        // cloned cards with a "Title" each, a button finds the one in its own card first.
        for (var n = from.Parent; n != null; n = n.Parent)
        {
            if (n.FindNode(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Ties each caption to what it names, both ways, where both made it into the tree.</summary>
    private void JoinLabels()
    {
        // Caption id to the ids it names; one caption can name several elements.
        var captions = new Dictionary<int, List<int>>();
        foreach (var item in _items.Values)
        {
            if (item.LabelledBy < 0)
            {
                continue;
            }

            if (!_items.ContainsKey(item.LabelledBy))
            {
                // The caption was hidden or passed over in the walk, so the tie is cut rather than
                // left pointing at an id the snapshot lacks.
                item.LabelledBy = -1;
                continue;
            }

            if (!captions.TryGetValue(item.LabelledBy, out var named))
            {
                captions[item.LabelledBy] = named = [];
            }

            named.Add(item.Id);
        }

        foreach (var (caption, named) in captions)
        {
            _items[caption].LabelFor = named;
        }
    }

    private static string DescriptionOf(UiNode node)
    {
        foreach (var c in node.Components)
        {
            if (c is IAccessibleNameSource source && source.AccessibleDescription is { Length: > 0 } text)
            {
                return text;
            }
        }

        return "";
    }

    /// <summary>
    /// The placeholder label's cleaned text comes first, and PlaceholderText fills in when there is
    /// no such label or it is empty.
    /// </summary>
    private static string PlaceholderOf(UiTextInput input) =>
        input.Placeholder is { } p && Clean(p.Text, p.RichText) is { Length: > 0 } shown ? shown : input.PlaceholderText;

    /// <summary>The shown texts under a node, in reading order, joined as a reader would pause between them; elements inside keep their own.</summary>
    private string TextUnder(UiNode node)
    {
        _text.Clear();
        Collect(node, true);
        return _text.ToString();
    }

    private void Collect(UiNode node, bool top)
    {
        // The top node is exempt from the element test, since it is usually a button itself and
        // the text would end before it began.
        if (!Shown(node) || node.GetComponent<UiAccessible>() is { Hidden: true } || (!top && IsElement(node)))
        {
            return;
        }

        // A mark that carries meaning without text (a day's dot for its lessons) is read by its name.
        var said = !top && node.GetComponent<UiAccessible>() is { AccessibleName.Length: > 0 } named
            ? Lookup?.Invoke(named.AccessibleName) is { Length: > 0 } looked ? looked : named.AccessibleName
            : node.GetComponent<UiLabel>() is { } label ? Clean(label.Text, label.RichText) : "";
        // A comma goes only between texts that have content, so labels "Maths", "" and "Room 4"
        // read "Maths, Room 4".
        if (said.Length > 0)
        {
            if (_text.Length > 0)
            {
                _text.Append(", ");
            }

            _text.Append(said);
        }

        foreach (var child in node.Children)
        {
            Collect(child, false);
        }
    }

    /// <summary>The title of a panel (its first heading) and the rest of its text, for a dialog's question.</summary>
    private static (string Title, string Body) TitleAndBody(UiNode node)
    {
        var labels = new List<UiLabel>();
        foreach (var label in node.FindAll<UiLabel>())
        {
            // Leaves out button captions and hidden parts, which would otherwise be read as part
            // of the dialog's question.
            if (label.Node.ActiveInHierarchy && !InsideElement(label.Node, node) && !UnderHidden(label.Node, node))
            {
                labels.Add(label);
            }
        }

        // Without a heading the title is empty and every label goes to the body.
        var title = labels.FirstOrDefault(l => l.Bold && l.FontSize >= HeadingSize);
        var body = string.Join(" ", labels.Where(l => l != title).Select(l => Clean(l.Text, l.RichText)).Where(t => t.Length > 0));
        return (title == null ? "" : Clean(title.Text, title.RichText), body);
    }

    private static bool UnderHidden(UiNode node, UiNode top)
    {
        // Stops before top, so a mark on the panel itself doesn't rule out its own labels.
        for (var n = node; n != null && n != top; n = n.Parent)
        {
            if (n.GetComponent<UiAccessible>() is { Hidden: true })
            {
                return true;
            }
        }

        return false;
    }

    private static bool InsideElement(UiNode node, UiNode top)
    {
        // The panel is not tested either: with a role in the layout it counts as an element, and
        // every label in it would be left out.
        for (var n = node; n != null && n != top; n = n.Parent)
        {
            if (IsElement(n))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text as read: markup taken out, whitespace folded, a leading bullet dropped.</summary>
    internal static string Clean(string text, bool rich)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        // One pass over the text: rich "<b>Hi</b>  there" becomes "Hi there". In plain text "<" is
        // kept as a character.
        var sb = new StringBuilder(text.Length);
        var inTag = false;
        var space = false;
        foreach (var ch in text)
        {
            if (rich && ch == '<')
            {
                inTag = true;
                continue;
            }

            if (inTag)
            {
                inTag = ch != '>';
                continue;
            }

            if (char.IsWhiteSpace(ch))
            {
                // A space is only noted here and written before the next visible character, so
                // runs fold into one and none is left at either end.
                space = sb.Length > 0;
                continue;
            }

            if (space)
            {
                sb.Append(' ');
                space = false;
            }

            sb.Append(ch);
        }

        var s = sb.ToString();
        // A lone bullet is kept, since dropping it would leave no text; "• Maths" becomes "Maths".
        return s.Length > 1 && s[0] is '●' or '•' ? s.TrimStart('●', '•', ' ') : s;
    }
}
