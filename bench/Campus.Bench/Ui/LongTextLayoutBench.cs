using BenchmarkDotNet.Attributes;
using Campus.App.Helpers;
using Campus.Ui.Text;

namespace Campus.Bench.Ui;

/// <summary>
/// Laying out a lesson description wrapped to a card's width: one word without spaces and ordinary
/// spaced text, from 10,000 characters to 5 MB. The anchor, measured in the same run, is one pass of
/// the measurer over the whole text (each glyph's advance once): layout time growing with the text's
/// length shows as a ratio to it that stays flat. <c>Capped</c> lays out what a card shows of the
/// text (<see cref="ScreenText.Cap"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class LongTextLayoutBench
{
    private static readonly StbTextMeasurer Measurer = new();
    private string _text = "";
    private string _capped = "";

    public enum TextShape
    {
        OneWord,
        Spaced,
    }

    [Params(10_000, 160_000, 320_000, 5_000_000)]
    public int Length { get; set; }

    [Params(TextShape.OneWord, TextShape.Spaced)]
    public TextShape Shape { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var chars = new char[Length];
        for (var i = 0; i < Length; i++)
        {
            // Words of seven letters and a space, as prose averages; or no space at all.
            chars[i] = Shape == TextShape.Spaced && i % 8 == 7 ? ' ' : (char)('a' + (i % 26));
        }

        _text = new string(chars);
        _capped = ScreenText.Cap(_text);
    }

    [Benchmark(Baseline = true)]
    public float MeasureOnce() => Measurer.MeasureWidth(_text, 36, UiFontStyle.Regular);

    [Benchmark]
    public int Layout() => TextLayout.Build(Key(_text), Measurer).LineCount;

    [Benchmark]
    public int Capped() => TextLayout.Build(Key(_capped), Measurer).LineCount;

    // The full card's description: 36-unit text in a label about 900 units wide, as tall as it needs.
    private static TextLayoutKey Key(string text) =>
        new(text, false, 36, UiFontStyle.Regular, 900, float.PositiveInfinity, true, false, UiTextAlign.Left, UiVerticalAlign.Top, 1f);
}
