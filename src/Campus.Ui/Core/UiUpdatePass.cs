namespace Campus.Ui.Core;

/// <summary>
/// Runs every started component's per-frame update, depth-first over the shown nodes. A hook may
/// hide, destroy or add nodes as it runs; the walk goes on over what is left.
/// </summary>
internal static class UiUpdatePass
{
    public static void Run(UiNode node, float dt, Action<Exception, UiComponent> report)
    {
        if (!node.ActiveSelf || node.IsDestroyed || !node.SubtreeMayUpdate)
        {
            return;
        }

        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsStarted && !c.IsDestroyed)
            {
                try
                {
                    c.Update(dt);
                }
                catch (Exception ex)
                {
                    report(ex, c);
                }

                if (node.IsDestroyed || !node.ActiveSelf)
                {
                    return;
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Run(child, dt, report);
            if (i >= children.Count || children[i] != child)
            {
                // The list changed under us (a child destroyed or added); finish on a snapshot.
                foreach (var rest in children.ToArray().Skip(i + 1))
                {
                    Run(rest, dt, report);
                }

                return;
            }
        }
    }
}
