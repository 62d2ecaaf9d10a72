using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Text;

namespace Campus.Ui.Headless;

/// <summary>How a headless host is set up; everything has a default.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Font metrics; the embedded fonts' real metrics by default, so text lays out as in the window.</summary>
    public ITextMeasurer? Text { get; init; }

    public Vector2 ReferenceSize { get; init; } = new(1080, 1920);

    /// <summary>The window the UI is laid out for, in pixels; its shape chooses the portrait or the wide layout. None: portrait.</summary>
    public Vector2? WindowSize { get; init; }

    public IClipboard? Clipboard { get; init; }

    /// <summary>Registers the platform services the UI asks for (files, web requests...) before it loads.</summary>
    public Action<UiServices>? Services { get; init; }

    /// <summary>Virtual seconds a frame takes when nothing says otherwise.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60;

    /// <summary>Real seconds <see cref="HeadlessHost.RunUntilIdle"/> may spend waiting on things outside the clock.</summary>
    public double RealTimeCap { get; init; } = 15;

    /// <summary>Loads the UI in the constructor; off to set things up on the tree first and call Load yourself.</summary>
    public bool LoadImmediately { get; init; } = true;
}
