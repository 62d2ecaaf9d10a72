using Campus.Ui.Geometry;

namespace Campus.Ui.Accessibility;

/// <summary>
/// One element as a screen reader sees it, frozen at the frame that built it: the bus answers from it
/// on its own threads while the frame goes on changing the live tree.
/// </summary>
public sealed class AccessibleItem
{
    public required int Id { get; init; }

    public int ParentId { get; init; } = -1;

    public required AccessibleRole Role { get; init; }

    public string Name { get; init; } = "";

    public string Description { get; init; } = "";

    public AccessibleStates States { get; init; }

    /// <summary>Where it stands, in layout units of the window's canvas.</summary>
    public UiRect Bounds { get; init; }

    public IReadOnlyList<int> Children { get; set; } = [];

    public int IndexInParent { get; set; }

    /// <summary>The node's name in the layout, for flows and tests that look it up.</summary>
    public string NodeName { get; init; } = "";

    /// <summary>The text of an input; null where the element has no text to read (a password input reads as empty).</summary>
    public string? Text { get; init; }

    public int Caret { get; init; }

    public int SelectionStart { get; init; }

    public int SelectionEnd { get; init; }

    /// <summary>The current value of a gauge, with its range; null for everything else.</summary>
    public double? Value { get; init; }

    public double Minimum { get; init; }

    public double Maximum { get; init; }

    /// <summary>What pressing it does ("press", "toggle", "activate"), or null where it can't be pressed.</summary>
    public string? Action { get; init; }

    /// <summary>Announces itself when it appears or its text changes (a banner, a status line).</summary>
    public bool Live { get; init; }

    /// <summary>Whether the children are entries to choose among (a list or a row of tabs).</summary>
    public bool ChoosesChildren { get; init; }

    /// <summary>The element whose text is this one's caption, or -1.</summary>
    public int LabelledBy { get; set; } = -1;

    /// <summary>The elements this one is the caption of.</summary>
    public IReadOnlyList<int> LabelFor { get; set; } = [];

    public bool Has(AccessibleStates state) => (States & state) == state;
}
