namespace Campus.Ui.Accessibility;

/// <summary>
/// One change a screen reader hears about. <see cref="Other"/> is the child added or removed;
/// <see cref="Index"/> its place, a text change's offset or the caret's; <see cref="Text"/> the text
/// inserted, removed or announced.
/// </summary>
public readonly record struct AccessibleEvent(AccessibleEventKind Kind, int Id, AccessibleStates State = AccessibleStates.None, bool On = false, int Index = 0, int Other = -1, string Text = "");
