using System.Diagnostics;
using System.Globalization;
using Campus.Ui.Core;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Running;

/// <summary>
/// With --verbose, after the first frame: notes the first frame drawn once the splash has gone and the first
/// drawn with today's cards, in milliseconds since process start. A start with a stored session and no
/// server is timed by these two lines (the cards then come from the kept copy).
/// </summary>
internal sealed class StartupWatch
{
    private readonly RaylibWindowHost _host;
    private readonly TextWriter _output;
    private readonly UiNode? _splash;
    private readonly UiNode? _template;
    private readonly double _startOffset;
    private bool _splashGone;
    private bool _cardsShown;

    private StartupWatch(RaylibWindowHost host, UiTree tree, TextWriter output)
    {
        _host = host;
        _output = output;
        _splash = tree.Root.FindNode("rSplash");
        _template = tree.Root.FindNode("sProfileTodayTemplateShort");
        // Process start as a stopwatch reading: asking the system once, not at every frame.
        _startOffset = StartupClock.MillisecondsSinceProcessStart() - (Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
    }

    public static void Watch(RaylibWindowHost host, UiTree tree, TextWriter output)
    {
        var watch = new StartupWatch(host, tree, output);
        if (watch._splash != null || watch._template != null)
        {
            host.FrameCompleted += watch.AfterFrame;
        }
    }

    private void AfterFrame(FrameTiming frame)
    {
        var now = _startOffset + (Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);
        if (!_splashGone && _splash is { ActiveInHierarchy: false })
        {
            _splashGone = true;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"splash gone {now:0} ms after process start"));
        }

        if (!_cardsShown && _template?.Parent is { } list && list.Children.Count(c => c != _template && c.ActiveSelf) is > 0 and var cards)
        {
            _cardsShown = true;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"today's cards {now:0} ms after process start ({cards} cards)"));
        }

        if ((_splashGone || _splash == null) && (_cardsShown || _template == null))
        {
            _host.FrameCompleted -= AfterFrame;
        }
    }
}
