/*
 * Times layout loading beside bare XML parsing of the same text and prints both averages for
 * several kinds of node. No speed is asserted, so the test fails only if something throws.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Campus.Ui.Tests.Markup;

public class TmpSpeed(ITestOutputHelper output)
{
    private void Time(string what, string body)
    {
        var text = "<Layout>" + body + "</Layout>";
        var layout = new MemoryLayout().With("main.xml", text);
        // An untimed first load keeps one-off costs such as JIT compilation out of the average.
        layout.Load();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 20; i++) layout.Load();
        var load = sw.Elapsed.TotalMilliseconds / 20;
        sw.Restart();
        for (var i = 0; i < 20; i++) XDocument.Parse(text, LoadOptions.SetLineInfo);
        output.WriteLine($"{what}: {load:0.00} ms per load, parse {sw.Elapsed.TotalMilliseconds / 20:0.00}");
    }

    [Fact]
    public void Measure()
    {
        // Replaces # with the index, giving unique names n0 to n2999; in the last case each Widget
        // therefore targets its own node.
        string Rep(string s) { var sb = new StringBuilder(); for (var i = 0; i < 3000; i++) sb.Append(s.Replace("#", i.ToString())); return sb.ToString(); }
        Time("plain nodes", Rep("<Node name=\"n#\"/>"));
        Time("nodes with attrs", Rep("<Node name=\"n#\" anchor=\"stretch\" margin=\"1,2,3,4\"/>"));
        Time("nodes with caption", Rep("<Node name=\"n#\"><Caption Text=\"x\"/></Node>"));
        Time("nodes with widget", Rep("<Node name=\"n#\"><Widget Title=\"t\" FontSize=\"36\"/></Node>"));
        Time("nodes with ref", Rep("<Node name=\"n#\"><Widget Target=\"n#\"/></Node>"));
    }
}
