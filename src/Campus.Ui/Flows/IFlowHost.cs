using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Flows;

/// <summary>
/// What a flow needs from a host that runs a UI: its tree (read between frames), a way to feed
/// input, to let time pass and to take a picture. The headless host and the window host implement it.
/// </summary>
public interface IFlowHost
{
    UiTree Tree { get; }

    /// <summary>
    /// Every error that escaped a handler, hook or task of the UI so far, in order (the first line of
    /// each says what and where). A flow fails the step during which a new one appears.
    /// </summary>
    IReadOnlyList<string> Errors { get; }

    /// <summary>Delivers the events as one frame's input, in order; completes once that frame has run.</summary>
    Task SendAsync(IReadOnlyList<UiInputEvent> input);

    /// <summary>Lets this much UI time pass with frames running (virtual time headless, real time in a window).</summary>
    Task WaitAsync(double seconds);

    /// <summary>Gives the window another size in pixels (its shape may choose the other layout); completes once a frame has run at it.</summary>
    Task ResizeAsync(int width, int height);

    /// <summary>Writes a PNG of the screen; false when the host has nothing to draw with.</summary>
    Task<bool> ScreenshotAsync(string path);
}
