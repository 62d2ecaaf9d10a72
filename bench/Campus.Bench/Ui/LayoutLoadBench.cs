using System.Text;
using BenchmarkDotNet.Attributes;
using Campus.Ui.Markup;

namespace Campus.Bench.Ui;

/// <summary>
/// Loading a layout of about three thousand nodes (a template used a thousand times, each with
/// components, references and theme values), from text already in memory: parsing and building.
/// </summary>
[MemoryDiagnoser]
public class LayoutLoadBench
{
    private readonly LayoutLoader _loader = new();
    private LayoutOptions _options = null!;

    [Params(1000)]
    public int Cards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var xml = new StringBuilder("""
            <Layout>
              <Theme><Color name="primary" value="#2F6FEB"/><Size name="body" value="36"/><Spacing name="m" value="24"/></Theme>
              <Template name="Card">
                <Node name="card" anchor="top-stretch" size="0,300">
                  <UiBox Color="@primary" CornerRadius="16"/>
                  <UiButton TargetGraphic="card"/>
                  <Node name="title" anchor="stretch" margin="@m"><UiLabel Text="Lesson" FontSize="@body"/></Node>
                </Node>
              </Template>
              <Node name="list" anchor="stretch"><UiStack Spacing="@m"/><UiContentFit/>
            """);
        for (var i = 0; i < Cards; i++)
        {
            xml.Append($"<Use template=\"Card\" name=\"card{i}\"><Set node=\"title\"><UiLabel Text=\"Lesson {i}\"/></Set></Use>");
        }

        xml.Append("</Node></Layout>");
        var text = xml.ToString();
        _options = new LayoutOptions { BaseDirectory = "/bench", ReadFile = _ => text };
    }

    [Benchmark]
    public int Load() => _loader.Load(_options, "main.xml").Children.Count;
}
