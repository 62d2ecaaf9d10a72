using Campus.Ui.Core;

namespace Campus.Ui.Markup;

/// <summary>A reference or listener written in the layout, bound once every node exists.</summary>
internal sealed record PendingReference(UiComponent Component, MemberSlot Slot, string Value, LayoutScope Scope, LayoutError Where);
