namespace Campus.Ui.Text;

/// <summary>One step of the undo history: at <see cref="Start"/>, <see cref="Removed"/> gave way to <see cref="Inserted"/>.</summary>
internal readonly record struct TextEdit(int Start, string Removed, string Inserted, int CaretBefore, int AnchorBefore, TextEditKind Kind)
{
    public int CaretAfter { get; init; }

    /// <summary>This step and the next as one, when the next goes on with the same typing or deleting; else null.</summary>
    public TextEdit? TryJoin(TextEdit next)
    {
        if (next.Kind != Kind)
        {
            return null;
        }

        switch (Kind)
        {
            case TextEditKind.Typing when next.Removed.Length == 0 && next.Start == Start + Inserted.Length && !StartsWord(next.Inserted):
                return this with { Inserted = Inserted + next.Inserted, CaretAfter = next.CaretAfter };
            case TextEditKind.DeleteBack when next.Start + next.Removed.Length == Start:
                return this with { Start = next.Start, Removed = next.Removed + Removed, CaretAfter = next.CaretAfter };
            case TextEditKind.DeleteForward when next.Start == Start:
                return this with { Removed = Removed + next.Removed, CaretAfter = next.CaretAfter };
            default:
                return null;
        }
    }

    // Undo takes back typing a word at a time.
    private bool StartsWord(string next) =>
        Inserted.Length > 0 && char.IsWhiteSpace(Inserted[^1]) && next.Length > 0 && !char.IsWhiteSpace(next[0]);
}
