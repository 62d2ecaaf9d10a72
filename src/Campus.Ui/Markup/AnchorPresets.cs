/*
 * Resolves a preset name from markup to an anchor rectangle and pivot through one fixed table.
 * Where Min equals Max the anchors form a point; where they differ, the node stretches along that
 * axis.
 */
using System.Numerics;

namespace Campus.Ui.Markup;

/// <summary>Named anchor settings: the anchors and the pivot that goes with them (y-up: 0 is the bottom).</summary>
internal static class AnchorPresets
{
    /// <summary>
    /// Each pivot is the midpoint of its Min and Max, as in top-stretch: (0, 1) and (1, 1) give
    /// (0.5, 1). Keep this when adding an entry. Names compare without regard to case, and top and
    /// bottom have longer synonyms with equal values.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 Min, Vector2 Max, Vector2 Pivot)> Presets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["top-left"] = (new(0, 1), new(0, 1), new(0, 1)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        ["top-center"] = (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        ["top-right"] = (new(1, 1), new(1, 1), new(1, 1)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        ["bottom-left"] = (new(0, 0), new(0, 0), new(0, 0)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        ["bottom-center"] = (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0), new(1, 0)),
        ["stretch"] = (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
        ["top-stretch"] = (new(0, 1), new(1, 1), new(0.5f, 1)),
        ["middle-stretch"] = (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        ["bottom-stretch"] = (new(0, 0), new(1, 0), new(0.5f, 0)),
        ["left-stretch"] = (new(0, 0), new(0, 1), new(0, 0.5f)),
        ["center-stretch"] = (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        ["right-stretch"] = (new(1, 0), new(1, 1), new(1, 0.5f)),
    };

    public static IEnumerable<string> Names => Presets.Keys;

    /// <summary>
    /// Surrounding spaces are ignored. On a miss the preset is all zeros, which equals bottom-left,
    /// so callers must check the result.
    /// </summary>
    public static bool TryGet(string name, out (Vector2 Min, Vector2 Max, Vector2 Pivot) preset) => Presets.TryGetValue(name.Trim(), out preset);
}
