using Campus.Ui.Core;
using Campus.Ui.Geometry;

namespace Campus.Ui.Rendering;

/// <summary>
/// Turns the shown nodes into draw commands in drawing order: each node's components, its children,
/// then what its components draw after the children. A subtree that lies wholly outside its clip
/// (scrolled out of a list, outside the screen) or is fully transparent emits nothing, so a frame
/// costs what is visible, not what is loaded.
/// </summary>
internal sealed class UiDrawPass
{
    private readonly DrawContext _context;
    private readonly Action<Exception, UiComponent> _report;
    private UiRect _screen;

    public UiDrawPass(DrawContext context, Action<Exception, UiComponent> report)
    {
        _context = context;
        _report = report;
    }

    /// <summary>How many subtrees the last run left out because nothing of them could be seen.</summary>
    public int Culled { get; private set; }

    public void Run(UiNode root, UiRect screen)
    {
        _screen = screen;
        Culled = 0;
        _context.List.Clear();
        _context.Reset();
        Draw(root);
    }

    private void Draw(UiNode node)
    {
        if (!node.ActiveSelf || node.EffectiveAlpha <= 0f)
        {
            return;
        }

        var visible = node.ClipRect.Intersect(_screen);
        if (!node.SubtreeBounds.Overlaps(visible))
        {
            Culled++;
            return;
        }

        // Index loops: enumerating the read-only lists would allocate per node and frame.
        _context.Node = node;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            try
            {
                components[i].Draw(_context);
            }
            catch (Exception ex)
            {
                _report(ex, components[i]);
            }
        }

        var children = node.Children;
        var culls = node.ChildCulls;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (culls != null && i < culls.Length && ReferenceEquals(culls[i].Node, child))
            {
                // The same test as at the top of Draw, on what the layout pass left beside the parent.
                ref readonly var cull = ref culls[i];
                if (!cull.Drawn)
                {
                    continue;
                }

                if (!cull.Bounds.Overlaps(cull.Clip.Intersect(_screen)))
                {
                    Culled++;
                    continue;
                }
            }

            Draw(child);
        }

        _context.Node = node;
        for (var i = 0; i < components.Count; i++)
        {
            try
            {
                components[i].DrawAfterChildren(_context);
            }
            catch (Exception ex)
            {
                _report(ex, components[i]);
            }
        }
    }
}
