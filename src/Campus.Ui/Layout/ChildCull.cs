using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.Ui.Layout;

/// <summary>
/// What the draw pass needs to leave a child out, kept by the layout pass in its parent: the child, its
/// clip and the bounds of its subtree, and whether it draws at all. Side by side in one array, so a list
/// of hundreds of cards is culled without visiting each card's node.
/// </summary>
internal readonly record struct ChildCull(UiNode Node, UiRect Clip, UiRect Bounds, bool Drawn);
