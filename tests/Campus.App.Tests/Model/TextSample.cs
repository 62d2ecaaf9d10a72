using Campus.Ui.Geometry;

namespace Campus.App.Tests.Model;

/// <summary>One text as drawn: its colour already laid over its background, and how big it is.</summary>
public sealed record TextSample(string Where, UiColor Text, UiColor Background, float FontSize, bool Bold)
{
    public double Ratio => TextContrast.Ratio(Text, Background);

    /// <summary>AA: 4.5:1, or 3:1 for text of 24 px and up on the usual window.</summary>
    public double Needed => FontSize * TextContrast.PixelsPerUnit >= 24 ? 3.0 : 4.5;

    public override string ToString() =>
        $"{Where}: {Text} on {Background}, {FontSize * TextContrast.PixelsPerUnit:0.#} px{(Bold ? " bold" : "")}: {Ratio:0.00}:1 (needs {Needed}:1)";
}
