/*
 * Checks how attribute text in layout markup becomes typed member values on a component. Most
 * tests go through LoadWidget, which puts a single Widget into a MemoryLayout, loads it and hands
 * back the component for one member to be read. The theme and caption tests write their own
 * markup, because they need a second file or element text. Tests share no state, as each works on
 * a MemoryLayout of its own.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Core;

namespace Campus.Ui.Tests.Markup;

public class LayoutValueTests
{
    /// <summary>
    /// The attributes are pasted into the markup as they are, so they must already be valid XML,
    /// quotes included. Any "main.xml" in a layout passed in is overwritten, while its pictures and
    /// other files stay in use.
    /// </summary>
    private static Widget LoadWidget(string attributes, MemoryLayout? layout = null)
    {
        layout ??= new MemoryLayout();
        layout.With("main.xml", $"<Layout><Node name=\"w\"><Widget {attributes}/></Node></Layout>");
        return layout.Load().FindNode("w")!.GetComponent<Widget>()!;
    }

    /// <summary>
    /// Collections are joined with | so that a row compares plain text. A semicolon takes over as
    /// separator when present: "a,b;c" gives "a,b" and "c", while text without one splits at
    /// commas. Colours are read as two hex digits a channel, so #FF8000 is 255, 128, 0.
    /// </summary>
    public static TheoryData<string, Func<Widget, object?>, object?> Values => new()
    {
        { "Title=\"Hello, world\"", w => w.Title, "Hello, world" },
        { "Count=\"-42\"", w => w.Count, -42 },
        { "FontSize=\"36.5\"", w => w.FontSize, 36.5f },
        { "Ratio=\"1e-3\"", w => w.Ratio, 0.001 },
        { "Enabled=\"True\"", w => w.Enabled, true },
        { "Tint=\"#FF8000\"", w => w.Tint, new UiColor(255, 128, 0) },
        { "Tint=\"#11223344\"", w => w.Tint, new UiColor(0x11, 0x22, 0x33, 0x44) },
        { "Offset=\"3.5,-2\"", w => w.Offset, new Vector2(3.5f, -2) },
        { "Mood=\"Busy\"", w => w.Mood, Mood.Busy },
        { "Mood=\"r_try_sign_in\"", w => w.Mood, Mood.r_try_sign_in },
        { "Mood=\"busy\"", w => w.Mood, Mood.Busy },
        { "Optional=\"7\"", w => w.Optional, 7 },
        { "Optional=\"\"", w => w.Optional, null },
        { "Numbers=\"1, 2.5,3\"", w => string.Join("|", w.Numbers), "1|2.5|3" },
        { "Routes=\"/week/prev,/week/current,/week/next\"", w => string.Join("|", w.Routes), "/week/prev|/week/current|/week/next" },
        { "Routes=\"a,b;c\"", w => string.Join("|", w.Routes), "a,b|c" },
        { "Points=\"1,2;3,4\"", w => string.Join("|", w.Points), "<1, 2>|<3, 4>" },
        { "Points=\"5,6\"", w => string.Join("|", w.Points), "<5, 6>" },
        { "Mode=\"fast\"", w => w.Mode, "fast" },
        { "count=\"5\"", w => w.Count, 5 },
        { "fontsize=\"12\"", w => w.FontSize, 12f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Attribute_text_becomes_the_member_value(string attributes, Func<Widget, object?> read, object? expected) =>
        Assert.Equal(expected, read(LoadWidget(attributes)));

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        // Russian writes decimals with a comma, so parsing "1.5" by the current culture would not
        // give 1.5.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("ru-RU");
        try
        {
            Assert.Equal(1.5f, LoadWidget("FontSize=\"1.5\"").FontSize);
        }
        finally
        {
            // Test threads are reused, so a culture left behind would leak into later tests.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Theme_entries_replace_whole_values_and_parts_of_pairs()
    {
        var layout = new MemoryLayout().With("theme.xml", """
            <Theme>
              <Color name="primary" value="#102030"/>
              <Size name="body" value="36"/>
              <Spacing name="m" value="24"/>
              <Value name="greeting" value="Hi, there"/>
            </Theme>
            """);
        layout.With("main.xml", """
            <Layout>
              <Theme file="theme.xml"/>
              <Node name="w" pos="@m,-@m" size="@m,10"><Widget Tint="@primary" FontSize="@body" Offset="@m,@m" Title="@greeting" Mode="@@home"/></Node>
            </Layout>
            """);

        var node = layout.Load().FindNode("w")!;
        var w = node.GetComponent<Widget>()!;
        Assert.Equal(new UiColor(0x10, 0x20, 0x30), w.Tint);
        Assert.Equal(36f, w.FontSize);
        Assert.Equal(new Vector2(24, 24), w.Offset);
        Assert.Equal("Hi, there", w.Title);
        Assert.Equal("@home", w.Mode);
        Assert.Equal(new Vector2(24, 10), node.SizeDelta);
    }

    [Fact]
    public void Pictures_come_from_the_resolver_by_resource_path()
    {
        var layout = new MemoryLayout();
        var icon = UiTexture.Solid(2, 2, 1, 2, 3);
        // The picture has to be registered before the load, which asks for it by this exact key.
        layout.Pictures["Icons/warning.png"] = icon;
        Assert.Same(icon, LoadWidget("Picture=\"Icons/warning.png\"", layout).Picture);
    }

    [Fact]
    public void Text_content_of_a_component_element_sets_its_text()
    {
        // CDATA keeps the tags as literal text; without it, b would be parsed as a child element.
        var layout = MemoryLayout.Of("<Node name=\"c\"><Caption><![CDATA[<b>Bold</b> text]]></Caption></Node>");
        Assert.Equal("<b>Bold</b> text", layout.Load().FindNode("c")!.GetComponent<Caption>()!.Text);
    }
}
