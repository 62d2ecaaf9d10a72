/*
 * Checks that settings which affect layout mark the tree dirty when they change, and that no such
 * setting goes unclassified. The rows of `LayoutSetters` drive a theory that writes properties by
 * reflection on a subject made by `Loaded`. A sweep over the UI assembly then requires the public
 * settings of layout types to be listed either there or in `NotLayout`, so a new one fails the
 * sweep until someone decides where it belongs. Two more facts go past the dirty flag and check
 * the rectangles after the next frame.
 */
using System.Numerics;
using System.Reflection;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Layout;
using Campus.Ui.Tests.Core;
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Layout;

public class LayoutSetterTests
{
    // Every setting that moves or sizes something, with a value different from the default.
    public static TheoryData<Type, string, object> LayoutSetters => new()
    {
        { typeof(UiNode), nameof(UiNode.AnchorMin), new Vector2(0.1f, 0.2f) },
        { typeof(UiNode), nameof(UiNode.AnchorMax), new Vector2(0.9f, 0.8f) },
        { typeof(UiNode), nameof(UiNode.Pivot), new Vector2(0, 1) },
        { typeof(UiNode), nameof(UiNode.AnchoredPosition), new Vector2(10, -20) },
        { typeof(UiNode), nameof(UiNode.SizeDelta), new Vector2(300, 40) },
        { typeof(UiNode), nameof(UiNode.OffsetMin), new Vector2(-80, -70) },
        { typeof(UiNode), nameof(UiNode.OffsetMax), new Vector2(80, 70) },
        { typeof(UiNode), nameof(UiNode.Rotation), 15f },
        { typeof(UiNode), nameof(UiNode.Alpha), 0.5f },
        { typeof(UiStack), nameof(UiStack.Direction), UiStackDirection.Horizontal },
        { typeof(UiStack), nameof(UiStack.Spacing), 50f },
        { typeof(UiStack), nameof(UiStack.Padding), 12f },
        { typeof(UiStack), nameof(UiStack.PaddingLeft), 12f },
        { typeof(UiStack), nameof(UiStack.PaddingTop), 12f },
        { typeof(UiStack), nameof(UiStack.PaddingRight), 12f },
        { typeof(UiStack), nameof(UiStack.PaddingBottom), 12f },
        { typeof(UiStack), nameof(UiStack.StretchCross), false },
        { typeof(UiStack), nameof(UiStack.UsePreferredSize), false },
        { typeof(UiStack), nameof(UiStack.CrossAlign), UiAlign.End },
        { typeof(UiStack), nameof(UiStack.Wrap), true },
        { typeof(UiContentFit), nameof(UiContentFit.Horizontal), true },
        { typeof(UiContentFit), nameof(UiContentFit.Vertical), false },
        { typeof(UiLabel), nameof(UiLabel.Text), "a longer text" },
        { typeof(UiLabel), nameof(UiLabel.RichText), true },
        { typeof(UiLabel), nameof(UiLabel.FontSize), 60f },
        { typeof(UiLabel), nameof(UiLabel.Align), UiTextAlign.Right },
        { typeof(UiLabel), nameof(UiLabel.VerticalAlign), UiVerticalAlign.Bottom },
        { typeof(UiLabel), nameof(UiLabel.Wrap), false },
        { typeof(UiLabel), nameof(UiLabel.Ellipsis), true },
        { typeof(UiLabel), nameof(UiLabel.LineSpacing), 1.5f },
        { typeof(UiLabel), nameof(UiLabel.Bold), true },
        { typeof(UiLabel), nameof(UiLabel.Italic), true },
        { typeof(UiLabel), nameof(UiLabel.ShrinkToFit), true },
        { typeof(UiPager), nameof(UiPager.Content), null! },
        { typeof(UiPager), nameof(UiPager.WidePages), 7 },
        { typeof(UiWide), nameof(UiWide.Share), true },
        { typeof(UiNarrow), nameof(UiNarrow.Below), 500f },
        { typeof(UiWide), nameof(UiWide.Below), 500f },
        { typeof(UiWideRow), nameof(UiWideRow.Above), 500f },
        { typeof(UiScrollView), nameof(UiScrollView.Viewport), null! },
    };

    // Settings of the same components that only change looks or behaviour, never a rectangle.
    private static readonly HashSet<(Type, string)> NotLayout =
    [
        (typeof(UiPager), nameof(UiPager.StartingPage)),
        (typeof(UiPager), nameof(UiPager.Indicator)),
        (typeof(UiPager), nameof(UiPager.SnapDuration)),
        (typeof(UiPager), nameof(UiPager.SwipeVelocity)),
        (typeof(UiPager), nameof(UiPager.SwipeMinDistance)),
        (typeof(UiScrollView), nameof(UiScrollView.Content)),
        (typeof(UiScrollView), nameof(UiScrollView.Horizontal)),
        (typeof(UiScrollView), nameof(UiScrollView.Vertical)),
        (typeof(UiScrollView), nameof(UiScrollView.Movement)),
        (typeof(UiScrollView), nameof(UiScrollView.Elasticity)),
        (typeof(UiScrollView), nameof(UiScrollView.Inertia)),
        (typeof(UiScrollView), nameof(UiScrollView.DecelerationRate)),
        (typeof(UiScrollView), nameof(UiScrollView.WheelStep)),
        (typeof(UiScrollView), nameof(UiScrollView.TopInset)),
        (typeof(UiScrollView), nameof(UiScrollView.Scrollbar)),
        (typeof(UiScrollView), nameof(UiScrollView.ScrollbarWidth)),
        (typeof(UiScrollView), nameof(UiScrollView.ScrollbarColor)),
        (typeof(UiScrollView), nameof(UiScrollView.ScrollbarSeconds)),
        (typeof(UiScrollView), nameof(UiScrollView.ScrollbarGrabWidth)),

        // These move the content through its node's own setters.
        (typeof(UiScrollView), nameof(UiScrollView.VerticalNormalizedPosition)),
        (typeof(UiScrollView), nameof(UiScrollView.HorizontalNormalizedPosition)),
        (typeof(UiNode), nameof(UiNode.Name)),

        // The wide places are read when the window crosses the breakpoint, and then move the node through its own setters.
        (typeof(UiWide), nameof(UiWide.Anchor)),
        (typeof(UiWide), nameof(UiWide.AnchorMin)),
        (typeof(UiWide), nameof(UiWide.AnchorMax)),
        (typeof(UiWide), nameof(UiWide.Pivot)),
        (typeof(UiWide), nameof(UiWide.Size)),
        (typeof(UiWide), nameof(UiWide.Pos)),
        (typeof(UiWide), nameof(UiWide.Margin)),
        (typeof(UiWide), nameof(UiWide.Padding)),
        (typeof(UiWide), nameof(UiWide.FontSize)),
        (typeof(UiWide), nameof(UiWide.Wrap)),
        (typeof(UiWide), nameof(UiWide.StackDirection)),
        (typeof(UiWide), nameof(UiWide.StackPreferredSize)),
        (typeof(UiWide), nameof(UiWide.Hide)),
        (typeof(UiWide), nameof(UiWide.WideOnly)),
        (typeof(UiNarrow), nameof(UiNarrow.Anchor)),
        (typeof(UiNarrow), nameof(UiNarrow.Size)),
        (typeof(UiNarrow), nameof(UiNarrow.Pos)),
        (typeof(UiNarrow), nameof(UiNarrow.Margin)),
        (typeof(UiNarrow), nameof(UiNarrow.FontSize)),
        (typeof(UiWideRow), nameof(UiWideRow.Anchor)),
        (typeof(UiWideRow), nameof(UiWideRow.Size)),
        (typeof(UiWideRow), nameof(UiWideRow.Pos)),
        (typeof(UiWideRow), nameof(UiWideRow.Margin)),
        (typeof(UiWideRow), nameof(UiWideRow.FontSize)),
        (typeof(UiNode), nameof(UiNode.SourceLocation)),
    ];

    /// <summary>
    /// Three writes cover the setter's contract: its current value, a new value, and that new value
    /// again. An unchanged write must stay clean, or code that sets the same value each frame would
    /// force a layout each time.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutSetters))]
    public void A_changed_layout_setting_marks_the_layout_dirty_and_an_unchanged_one_does_not(Type owner, string property, object value)
    {
        // The tree comes back with `LayoutDirty` false, so a flag seen below was raised by a write
        // made here.
        var (tree, target) = Loaded(owner);
        var prop = target.GetType().GetProperty(property)!;
        // A null in the table means a node of the loaded tree. The `Content` and `Viewport` rows
        // need one, and it can't exist yet when the table is built.
        value ??= tree.Root.FindNode("other")!;

        // Writes back what the getter returns, whatever the default is, so this step holds without
        // the table having to know the defaults.
        prop.SetValue(target, prop.GetValue(target));
        Assert.False(tree.LayoutDirty, $"{owner.Name}.{property} set to its own value");

        // The value in the table has to differ from what the fresh subject holds, or the setter
        // rightly sees no change and this fails. The subject starts at a size of 200 by 100, for
        // example, and the `SizeDelta` row sets 300 by 40.
        prop.SetValue(target, value);
        Assert.True(tree.LayoutDirty, $"{owner.Name}.{property} changed");

        // The pass clears the flag raised by the change, so the last write is judged on its own.
        // It shows that the setter compares with the value stored last, not with the default.
        tree.LayoutNow();
        prop.SetValue(target, value);
        Assert.False(tree.LayoutDirty, $"{owner.Name}.{property} set again to the same value");
    }

    /// <summary>
    /// If this fails, add the named property to `LayoutSetters` when it can move or size something,
    /// which also puts it through the theory above, or to `NotLayout` when it can't.
    /// </summary>
    [Fact]
    public void Every_public_setting_of_a_layout_component_is_known_to_affect_layout_or_not()
    {
        // Tuples of type and name compare by value, which lets the lookups below match a property
        // found by reflection with a row written by hand.
        var listed = LayoutSetters.Select(row => ((Type)row[0], (string)row[1])).ToHashSet();
        // `UiNode` is named separately because it isn't a component. Abstract components are left
        // out, as are concrete ones that `TakesPartInLayout` turns down.
        var layoutTypes = typeof(UiNode).Assembly.GetTypes()
            .Where(t => t == typeof(UiNode) || (typeof(UiComponent).IsAssignableFrom(t) && !t.IsAbstract && TakesPartInLayout(t)));
        var unknown = new List<string>();
        foreach (var type in layoutTypes)
        {
            // `DeclaredOnly` ties a property to the type that declares it, so a setting inherited
            // from a base isn't asked for again under the derived type.
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                // A property without a setter, or with one that isn't public, is passed over, as
                // outside code can't change it.
                if (p.SetMethod is { IsPublic: true } && !listed.Contains((type, p.Name)) && !NotLayout.Contains((type, p.Name)))
                {
                    // Collected rather than asserted one by one, so a single run names all the
                    // missing entries.
                    unknown.Add($"{type.Name}.{p.Name}");
                }
            }
        }

        Assert.Empty(unknown);
    }

    [Fact]
    public void Spacing_and_padding_changed_after_load_move_the_children_on_the_next_frame()
    {
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            var list = new UiNode("list") { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), SizeDelta = new(500, 1000) };
            list.AddComponent(new UiStack { Spacing = 5 });
            list.AddChild(new UiNode("a") { SizeDelta = new(100, 100) });
            list.AddChild(new UiNode("b") { SizeDelta = new(100, 100) });
            root.AddChild(list);
            return root;
        });
        // Child a fills 0 to 100 and the spacing of 5 follows, so b starts at 105. The list is
        // pinned to the top left corner, which makes these screen positions equal to the offsets
        // inside the list.
        Assert.Equal(105, t["b"].ScreenRect.Y);

        var stack = t["list"].GetComponent<UiStack>()!;
        // Both settings change before one frame, so a single pass has to take in the two together.
        stack.Spacing = 50;
        stack.PaddingTop = 10;
        t.Frame();

        // The top padding puts a at 10, and b at 10 + 100 + 50 = 160.
        Assert.Equal((10f, 160f), (t["a"].ScreenRect.Y, t["b"].ScreenRect.Y));
    }

    /// <summary>
    /// The fitter begins with `Vertical` off and is then switched on. The test follows the height
    /// from the node's own size to the one measured from the label.
    /// </summary>
    [Fact]
    public void A_fitter_switched_off_after_load_stops_sizing_its_node()
    {
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            var box = new UiNode("box") { AnchorMin = new(0, 1), AnchorMax = new(0, 1), Pivot = new(0, 1), SizeDelta = new(400, 10) };
            box.AddComponent(new UiLabel { Text = "hello", FontSize = 40 });
            box.AddComponent(new UiContentFit { Vertical = false });
            root.AddChild(box);
            return root;
        });
        // With vertical fitting off, the 10 from `SizeDelta` stands, although the text needs more
        // room.
        Assert.Equal(10, t["box"].ScreenRect.Height);

        t["box"].GetComponent<UiContentFit>()!.Vertical = true;
        t.Frame();

        // The single line of text at font size 40 measures 40 high, which now replaces the node's
        // own 10.
        Assert.Equal(40, t["box"].ScreenRect.Height);
    }

    /// <summary>
    /// A type counts if it implements `ILayoutElement`, even through a base, or if it overrides
    /// `OnLayout` or `ClipsChildren` itself. Reflection also finds inherited members, so the
    /// declaring type is compared: for a component without an override it is a base class, and the
    /// test gives false. `OnLayout` is looked up by a string, which must be changed along with the
    /// method's name.
    /// </summary>
    private static bool TakesPartInLayout(Type t) =>
        typeof(ILayoutElement).IsAssignableFrom(t)
        || t.GetMethod("OnLayout", BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType == t
        || t.GetProperty(nameof(UiComponent.ClipsChildren))?.GetMethod?.DeclaringType == t;

    /// <summary>
    /// Builds a tree with a subject, which has one child to arrange, and a separate node called
    /// "other" for settings that hold a node. The target is the subject itself for `UiNode`,
    /// otherwise a new component of the given type attached to it.
    /// </summary>
    private static (UiTree Tree, object Target) Loaded(Type owner)
    {
        object? target = null;
        var t = new TestTree(_ =>
        {
            var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            var node = new UiNode("subject") { SizeDelta = new(200, 100) };
            node.AddChild(new UiNode("child") { SizeDelta = new(50, 20) });
            root.AddChild(node);
            root.AddChild(new UiNode("other"));
            // The component is made by reflection, so a type listed in `LayoutSetters` needs a
            // public parameterless constructor. The target is captured inside the builder, which
            // has to have run before it is returned below.
            target = owner == typeof(UiNode) ? node : node.AddComponent((UiComponent)Activator.CreateInstance(owner)!);
            return root;
        });
        // Settles what loading left over. The assertion makes a tree that won't come clean fail
        // here, and not as a false accusation against a setter.
        t.Tree.LayoutNow();
        Assert.False(t.Tree.LayoutDirty);
        return (t.Tree, target!);
    }
}
