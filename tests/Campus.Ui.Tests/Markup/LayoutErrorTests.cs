/*
 * Checks that a faulty layout fails to load with an error naming the file, line, column and
 * problem. Each row of a table holds a few small files and the error expected first; the theory
 * puts the files into an in-memory layout, loads it and compares the exception. Files travel
 * through the table as single strings, joined by a helper and split again in the theory. A last
 * test checks that loading goes on past the first problem and gathers the others.
 */
using Campus.Ui.Markup;

namespace Campus.Ui.Tests.Markup;

/// <summary>
/// Lines and columns count from 1, and a column points at the name of an attribute or element, not
/// at its value or its opening bracket. In &lt;Layout&gt;&lt;Node&gt;&lt;Widget Count="1.5"/&gt;
/// the first two tags take 14 characters and "&lt;Widget " takes 8 more, so Count stands at column
/// 23. An element at the very start of a line is reported at column 2. A main file that cannot be
/// found has no position and gives 0, 0. For malformed XML the position is the place where reading
/// broke off, which can lie well after the actual slip.
/// </summary>
public class LayoutErrorTests
{
    /// <summary>Each broken layout: its files, and the file, line, column and problem expected first.</summary>
    public static TheoryData<string, string[], string, int, int, string> Broken => new()
    {
        {
            "unknown component", [File("main.xml", "<Layout>\n  <Node name=\"a\">\n    <Wigdet/>\n  </Node>\n</Layout>")],
            "main.xml", 3, 6, "unknown component 'Wigdet' (closest: 'Widget')"
        },
        {
            "unknown field", [File("main.xml", "<Layout>\n<Node><Widget Countt=\"1\"/></Node></Layout>")],
            "main.xml", 2, 15, "Widget has no field or settable property 'Countt' (closest: 'Count')"
        },
        {
            "not a number", [File("main.xml", "<Layout><Node>\n<Widget FontSize=\"abc\"/></Node></Layout>")],
            "main.xml", 2, 9, "'abc' is not a number for FontSize"
        },
        {
            "not a whole number", [File("main.xml", "<Layout><Node><Widget Count=\"1.5\"/></Node></Layout>")],
            "main.xml", 1, 23, "'1.5' is not a whole number for Count"
        },
        {
            "not a bool", [File("main.xml", "<Layout><Node><Widget Enabled=\"yes\"/></Node></Layout>")],
            "main.xml", 1, 23, "'yes' is not true or false for Enabled"
        },
        {
            "not a colour", [File("main.xml", "<Layout><Node><Widget Tint=\"red\"/></Node></Layout>")],
            "main.xml", 1, 23, "'red' is not a colour (#RRGGBB or #RRGGBBAA) for Tint"
        },
        {
            "not an enum value", [File("main.xml", "<Layout><Node><Widget Mood=\"Bussy\"/></Node></Layout>")],
            "main.xml", 1, 23, "'Bussy' is not a value of Mood for Mood (closest: 'Busy')"
        },
        {
            "unsettable type", [File("main.xml", "<Layout><Node><Widget Unsettable=\"x\"/></Node></Layout>")],
            "main.xml", 1, 23, "Widget.Unsettable is of type Dictionary<String, Int32>, which a layout cannot set"
        },
        {
            "missing picture", [File("main.xml", "<Layout><Node><Widget Picture=\"nope.png\"/></Node></Layout>")],
            "main.xml", 1, 23, "no picture 'nope.png' for Picture"
        },
        {
            "reference to no node", [File("main.xml", "<Layout><Node name=\"rSignInPhone\"/><Node><Widget Target=\"rSignInPhon\"/></Node></Layout>")],
            "main.xml", 1, 50, "no node named 'rSignInPhon' (closest: 'rSignInPhone')"
        },
        {
            "reference to a node without the component", [File("main.xml", "<Layout><Node name=\"a\"/><Node><Widget Label=\"a\"/></Node></Layout>")],
            "main.xml", 1, 39, "node 'a' has no Caption for Label (it has no components)"
        },
        {
            "star for nodes", [File("main.xml", "<Layout><Node><Widget Nodes=\"*\"/></Node></Layout>")],
            "main.xml", 1, 23, "'*' stands for every component of a kind; Nodes holds nodes, so name them"
        },
        {
            "bad action", [File("main.xml", "<Layout><Node name=\"r\"><Receiver/></Node><Node><Widget Pressed=\"r/Receiver.Pong\"/></Node></Layout>")],
            "main.xml", 1, 56, "Receiver has no public void method 'Pong' taking no arguments (closest: 'Ping')"
        },
        {
            "action with wrong arguments", [File("main.xml", "<Layout><Node name=\"r\"><Receiver/></Node><Node><Widget Pressed=\"r/Receiver.Both\"/></Node></Layout>")],
            "main.xml", 1, 56, "Receiver.Both takes (Int32 a, Int32 b); Pressed can only call a method taking no arguments"
        },
        {
            "not an action", [File("main.xml", "<Layout><Node><Widget Pressed=\"Ping\"/></Node></Layout>")],
            "main.xml", 1, 23, "'Ping' is not an action; write \"NodeName/ComponentType.Method\""
        },
        {
            "missing include", [File("main.xml", "<Layout>\n<Node>\n<Include file=\"gone.xml\"/></Node></Layout>")],
            "main.xml", 3, 2, "included file 'gone.xml' not found"
        },
        {
            "include cycle", [File("main.xml", "<Layout><Include file=\"a.xml\"/></Layout>"), File("a.xml", "<Layout>\n<Include file=\"b.xml\"/></Layout>"), File("b.xml", "<Layout><Node>\n\n<Include file=\"a.xml\"/></Node></Layout>")],
            "b.xml", 3, 2, "include cycle: a.xml -> b.xml -> a.xml"
        },
        {
            "malformed XML", [File("main.xml", "<Layout>\n<Node name=\"a\">\n</Layout>")],
            "main.xml", 3, 3, "malformed XML: The 'Node' start tag on line 2 position 2 does not match the end tag of 'Layout'."
        },
        {
            "malformed included file", [File("main.xml", "<Layout><Include file=\"x.xml\"/></Layout>"), File("x.xml", "<Layout><Node name=\"a></Layout>")],
            "x.xml", 1, 23, "malformed XML: '<', hexadecimal value 0x3C, is an invalid attribute character."
        },
        {
            "unknown node attribute", [File("main.xml", "<Layout><Node nmae=\"a\"/></Layout>")],
            "main.xml", 1, 15, "unknown node attribute 'nmae' (closest: 'name')"
        },
        {
            "bad node value", [File("main.xml", "<Layout><Node pos=\"1;2\"/></Layout>")],
            "main.xml", 1, 15, "'1;2' is not a pair of numbers \"x,y\" for pos"
        },
        {
            "margin on an axis that does not stretch", [File("main.xml", "<Layout><Node anchor=\"top-stretch\" margin=\"0,40,0,0\"/></Layout>")],
            "main.xml", 1, 36, "margin '0,40,0,0' insets an axis whose anchors do not stretch; give 0 there and place that axis with pos and size"
        },
        {
            "unknown anchor", [File("main.xml", "<Layout><Node anchor=\"strech\"/></Layout>")],
            "main.xml", 1, 15, "'strech' is not an anchor preset (closest: 'stretch')"
        },
        {
            "unknown template", [File("main.xml", "<Layout><Template name=\"Card\"><Node/></Template><Use template=\"Crad\"/></Layout>")],
            "main.xml", 1, 54, "unknown template 'Crad' (closest: 'Card')"
        },
        {
            "template using itself", [File("main.xml", "<Layout><Template name=\"T\"><Node><Use template=\"T\"/></Node></Template><Use template=\"T\"/></Layout>")],
            "main.xml", 1, 35, "template cycle: T -> T"
        },
        {
            "template with two roots", [File("main.xml", "<Layout><Template name=\"T\"><Node/><Node/></Template></Layout>")],
            "main.xml", 1, 10, "template 'T' must hold exactly one <Node> (or <Use>), which is what each <Use> copies"
        },
        {
            "unknown theme entry", [File("main.xml", "<Layout><Theme><Color name=\"primary\" value=\"#000000\"/></Theme><Node><Widget Tint=\"@primry\"/></Node></Layout>")],
            "main.xml", 1, 77, "unknown theme entry '@primry' (closest: 'primary')"
        },
        {
            "bad theme value", [File("main.xml", "<Layout><Theme><Size name=\"body\" value=\"big\"/></Theme></Layout>")],
            "main.xml", 1, 34, "'big' is not a number for theme size 'body'"
        },
        {
            "wrong root", [File("main.xml", "<Screen/>")],
            "main.xml", 1, 2, "the main layout file must have <Layout> at its root, not <Screen>"
        },
        {
            "missing main file", [],
            "main.xml", 0, 0, "layout file 'main.xml' not found"
        },
        {
            "element inside a component", [File("main.xml", "<Layout><Node><Widget><Node/></Widget></Node></Layout>")],
            "main.xml", 1, 24, "<Widget> is a component and holds no elements; put <Node> in a <Node>"
        },
    };

    /// <summary>
    /// Rows that need several files show which file gets the blame. In the include cycle, main.xml
    /// leads to a.xml, a.xml to b.xml, and b.xml back to a.xml; the error belongs to the Include in
    /// b.xml that closes the loop, and the chain in the message starts at a.xml because main.xml is
    /// not part of the loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_layout_fails_at_load_with_file_line_column_and_problem(string kind, string[] files, string file, int line, int column, string problem)
    {
        // The row for a missing main file has an empty array, so its layout stays without any file
        // and the loop below does nothing.
        var layout = new MemoryLayout();
        foreach (var f in files)
        {
            // Cuts at the first bar only. A file name must therefore not contain one, while the
            // text after it may.
            var split = f.IndexOf('|', StringComparison.Ordinal);
            layout.With(f[..split], f[(split + 1)..]);
        }

        // The properties File, Line, Column and Problem read below describe the first error, even
        // when a layout has more than one.
        var ex = MemoryLayout.Fails(layout);
        // File, line and column must match exactly, but the problem only has to start with the
        // expected words, which leaves room for further detail after them. One combined assertion
        // is used so that a failure prints the row's kind, the full expectation and the actual
        // message together. The order of the parameters must stay that of the values in a row.
        Assert.True(file == ex.File && line == ex.Line && column == ex.Column && ex.Problem.StartsWith(problem, StringComparison.Ordinal),
            $"{kind}: expected {file}({line},{column}): {problem}{Environment.NewLine}got {ex.Message}");
    }

    [Fact]
    public void Every_problem_of_a_layout_is_reported_at_once()
    {
        // Holds three independent mistakes: two values that are not numbers and one unknown
        // component. The bad Count must not hide the bad Ratio on the same element, nor the
        // element after it.
        var ex = MemoryLayout.Fails(MemoryLayout.Of("<Node><Widget Count=\"x\" Ratio=\"y\"/><Nope/></Node>"));
        Assert.Equal(3, ex.Errors.Count);
        Assert.Contains("main.xml(2,", ex.Message);
    }

    /// <summary>
    /// Packs a file into one string, so that a row can hold any number of files in a plain string
    /// array. For example, a.xml with the text &lt;Layout/&gt; becomes "a.xml|&lt;Layout/&gt;".
    /// Inside this class the name File means this method and not System.IO.File.
    /// </summary>
    private static string File(string name, string text) => $"{name}|{text}";
}
