using Campus.Ui.Core;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Whether a UI in the window has come to rest: nothing in flight (font atlases included), nothing
/// about to run, and the same picture drawn for a few frames. A task that sleeps for long (a periodic
/// refresh) does not count.
/// </summary>
public static class UiSettledProbe
{
    /// <summary>A task due within this many seconds (a splash, an animation step) still counts as busy.</summary>
    public const double SoonSeconds = 3.0;

    public const int StableFrames = 3;

    public static bool IsSettled(RaylibWindowHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var tree = host.Tree;
        if (tree == null)
        {
            return true;
        }

        return !tree.ReloadPending && !tree.LayoutDirty && host.UnchangedFrames >= StableFrames
            && host.Renderer.FontAtlasesPending == 0 && !tree.Scheduler.HasWorkWithin(SoonSeconds);
    }
}
