/*
 * Tests RichText.Parse, which strips known tags from a string and records a format for each
 * character left. The table test turns those formats into one letter per character through Code
 * and compares the strings, so a wrong tag range shows up at its position. Unknown, malformed or
 * unmatched closing tags must stay in the text, while an unclosed valid tag runs to the end.
 */
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Text;

public sealed class RichTextTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        // input, plain text, per-character format code (r regular, b bold, i italic, B bold+italic, c coloured, s sized)
        { "<b>Hi</b> you", "Hi you", "bbrrrr" },
        { "<i>x</i><b>y</b>", "xy", "ib" },
        { "<b><i>z</i></b>", "z", "B" },
        { "a < b", "a < b", "rrrrr" },
        { "1<2 and 3>2", "1<2 and 3>2", "rrrrrrrrrrr" },
        { "<color=#FF0000>red</color>!", "red!", "cccr" },
        { "<color=#00FF0080>g</color>", "g", "c" },
        { "<size=20>s</size>m", "sm", "sr" },
        { "<foo>x</foo>", "<foo>x</foo>", "rrrrrrrrrrrr" },
        { "</b>x", "</b>x", "rrrrr" },
        { "<color=red>x", "<color=red>x", "rrrrrrrrrrrr" },
        { "<size=abc>x", "<size=abc>x", "rrrrrrrrrrr" },
        { "<b>unclosed", "unclosed", "bbbbbbbb" },
        { "<b", "<b", "rr" },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_format_and_broken_tags_stay_literal(string input, string plain, string codes)
    {
        var p = RichText.Parse(input, UiFontStyle.Regular, 30);
        Assert.Equal(plain, p.Text);
        // FormatOf holds, for each plain character, an index into Formats, so the code string is
        // as long as the plain text.
        var actual = new string(p.FormatOf.Select(i => Code(p.Formats[i])).ToArray());
        Assert.Equal(codes, actual);
    }

    [Fact]
    public void Colour_and_size_values_are_read()
    {
        var p = RichText.Parse("<color=#102030>a</color><size=12.5>b</size>", UiFontStyle.Regular, 30);
        Assert.Equal(new UiColor(0x10, 0x20, 0x30), p.Formats[p.FormatOf[0]].Color);
        Assert.Equal(12.5f, p.Formats[p.FormatOf[1]].Size);
        // The colour ended with its closing tag; null means that no tag set one.
        Assert.Null(p.Formats[p.FormatOf[1]].Color);
    }

    private static char Code(TextFormat f)
    {
        if (f.Color != null)
        {
            return 'c';
        }

        // 30 is the base size the table test passes to Parse; any other size must come from a tag.
        // Colour is tested before size, and size before style.
        if (f.Size != 30)
        {
            return 's';
        }

        return f.Style switch
        {
            UiFontStyle.Bold => 'b',
            UiFontStyle.Italic => 'i',
            UiFontStyle.Bold | UiFontStyle.Italic => 'B',
            _ => 'r',
        };
    }
}
