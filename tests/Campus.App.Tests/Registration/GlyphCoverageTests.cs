using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;
using Campus.App.Tests.Support;
using Campus.Ui.Text;

namespace Campus.App.Tests.Registration;

/// <summary>
/// Every character the app can show is in the window's glyph atlas, so no text of the app is drawn
/// with '?' in place of a letter: the language table's strings and the texts written in the layouts.
/// </summary>
public sealed class GlyphCoverageTests
{
    private static readonly StbTextMeasurer Measurer = new();

    // What the window's atlases hold: code points that all four faces have.
    private static readonly HashSet<int> Atlas = [.. StbTextMeasurer.DefaultCodepoints()];

    private static readonly string LayoutFolder = Path.Combine(AppContext.BaseDirectory, "Layout");

    // Members that hold text a reader sees; any other attribute is configuration.
    private static readonly string[] TextMembers = ["Text", "PlaceholderText"];

    public static TheoryData<string> Sources
    {
        get
        {
            var data = new TheoryData<string> { "languageData.json" };
            foreach (var file in Directory.GetFiles(LayoutFolder, "*.xml").Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetFileName(file));
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Every_character_of_the_apps_texts_has_a_glyph(string source)
    {
        var texts = source == "languageData.json" ? TableTexts() : LayoutTexts(Path.Combine(LayoutFolder, source));
        var missing = new List<string>();
        foreach (var (where, text) in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsControl(rune) || Covered(rune.Value))
                {
                    continue;
                }

                missing.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: U+{rune.Value:X4} '{rune}' in \"{text}\""));
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void The_sources_hold_texts_to_check()
    {
        Assert.True(TableTexts().Count > 100);
        Assert.Contains(Directory.GetFiles(LayoutFolder, "*.xml").SelectMany(LayoutTexts), t => t.Text.Length > 0);
    }

    [Theory]
    [InlineData('Ж', true)]
    [InlineData('№', true)]
    [InlineData('…', true)]
    [InlineData(0x1F600, false)]  // an emoji: the faces have none, so the test above would catch one
    [InlineData(0x4E2D, false)]   // a CJK ideograph
    public void Coverage_is_what_the_atlas_holds(int codePoint, bool covered) => Assert.Equal(covered, Covered(codePoint));

    private static bool Covered(int codePoint) =>
        Atlas.Contains(codePoint) && Measurer.HasGlyph(codePoint, UiFontStyle.Regular) && Measurer.HasGlyph(codePoint, UiFontStyle.Bold);

    private static List<(string Where, string Text)> TableTexts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(TestApp.ShippedTablePath));
        var texts = new List<(string, string)>();
        Collect(doc.RootElement, "languageData.json", texts);
        return texts;
    }

    private static void Collect(JsonElement e, string path, List<(string, string)> texts)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                texts.Add((path, e.GetString()!));
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Collect(item, $"{path}[{i++}]", texts);
                }

                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Collect(p.Value, $"{path}.{p.Name}", texts);
                }

                break;
        }
    }

    private static List<(string Where, string Text)> LayoutTexts(string file)
    {
        var doc = XDocument.Load(file, LoadOptions.SetLineInfo);
        var texts = new List<(string, string)>();
        foreach (var element in doc.Descendants())
        {
            var line = ((System.Xml.IXmlLineInfo)element).LineNumber;
            var where = $"{Path.GetFileName(file)}({line}) <{element.Name.LocalName}>";
            foreach (var attribute in element.Attributes().Where(a => TextMembers.Contains(a.Name.LocalName, StringComparer.Ordinal)))
            {
                texts.Add((where, attribute.Value));
            }

            // Text inside a component element sets its Text (CDATA included).
            var inner = string.Concat(element.Nodes().OfType<XText>().Select(t => t.Value)).Trim();
            if (inner.Length > 0)
            {
                texts.Add((where, inner));
            }
        }

        return texts;
    }
}
