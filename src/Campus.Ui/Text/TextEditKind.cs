namespace Campus.Ui.Text;

/// <summary>What made an edit, which decides whether it joins the one before it in the undo history.</summary>
internal enum TextEditKind
{
    Other,
    Typing,
    DeleteBack,
    DeleteForward,
}
