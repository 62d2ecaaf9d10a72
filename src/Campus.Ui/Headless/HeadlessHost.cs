using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Markup;
using Campus.Ui.Platform;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Ui.Headless;

/// <summary>
/// Runs a UI with no window: owns a manual clock, pumps frames, and drives the UI the way a person
/// would, through the real event system (a tap on a covered element presses what covers it; a tap
/// on a hidden one does nothing). Errors that escape handlers are collected in <see cref="Errors"/>.
/// </summary>
public sealed class HeadlessHost : IFlowHost
{
    private static readonly Lazy<StbTextMeasurer> SharedMeasurer = new(() => new StbTextMeasurer());
    private readonly HeadlessOptions _options;
    private readonly List<string> _errors = [];

    public HeadlessHost(Func<UiTree, UiNode> builder, HeadlessOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _options = options ?? new HeadlessOptions();
        Services = new UiServices
        {
            Clock = Clock,
            Text = _options.Text ?? SharedMeasurer.Value,
            Clipboard = _options.Clipboard ?? new MemoryClipboard(),
            ErrorLog = OnError,
        };
        _options.Services?.Invoke(Services);
        Tree = new UiTree(Services, builder, _options.ReferenceSize);
        if (_options.WindowSize is { } window)
        {
            Tree.WindowSize = window;
        }
        if (_options.LoadImmediately)
        {
            Load();
        }
    }

    public ManualClock Clock { get; } = new();

    public UiServices Services { get; }

    public UiTree Tree { get; }

    public UiNode Root => Tree.Root;

    /// <summary>One entry per error that escaped a handler, hook or task, in order.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Loads the layout files with the given options; a broken layout throws <see cref="LayoutException"/> here.</summary>
    public static HeadlessHost FromLayout(LayoutOptions layout, string mainFile, HeadlessOptions? options = null) =>
        new(new LayoutLoader().Builder(layout, mainFile), options);

    /// <summary>Builds and starts the UI (again: a reload).</summary>
    public void Load() => Tree.Load();

    /// <summary>Reloads the whole UI the way the app does, at the start of the next frame, and runs that frame.</summary>
    public void Reload()
    {
        Tree.RequestReload();
        Step();
    }

    public void ClearErrors() => _errors.Clear();

    Task IFlowHost.ResizeAsync(int width, int height)
    {
        Resize(width, height);
        return Task.CompletedTask;
    }

    /// <summary>Gives the UI a window of another size, as a person dragging its edge would, and runs one frame.</summary>
    public void Resize(int width, int height)
    {
        Tree.WindowSize = new Vector2(width, height);
        Step();
    }

    // ---- frames -------------------------------------------------------------------------------

    /// <summary>Moves the clock by <paramref name="seconds"/> (one frame by default) and runs one frame.</summary>
    public void Step(double? seconds = null, IReadOnlyList<UiInputEvent>? input = null)
    {
        var dt = seconds ?? _options.FrameSeconds;
        Clock.Advance(dt);
        Tree.Frame((float)dt, input);
    }

    /// <summary>Runs frames for this much virtual time.</summary>
    public void Advance(double seconds)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-9)
        {
            Step(Math.Min(_options.FrameSeconds, end - Clock.Now));
        }
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of virtual time pass in frames; while a task waits on something
    /// outside the clock, frames follow real time so the reply has the time to arrive.
    /// </summary>
    public async Task WaitAsync(double seconds)
    {
        var end = Clock.Now + seconds;
        var real = Stopwatch.StartNew();
        var lastReal = 0.0;
        while (Clock.Now < end - 1e-9)
        {
            if (Tree.Scheduler.Tasks.Any(t => t.WaitsExternally))
            {
                await Task.Delay(1);
                var now = real.Elapsed.TotalSeconds;
                Step(Math.Min(Math.Max(now - lastReal, 1e-4), end - Clock.Now));
                lastReal = now;
            }
            else
            {
                Step(Math.Min(_options.FrameSeconds, end - Clock.Now));
                lastReal = real.Elapsed.TotalSeconds;
            }
        }
    }

    /// <summary>
    /// Pumps until no task is left. Time waits are skipped by moving the clock to the next deadline;
    /// while a task waits on something outside the clock (a reply in flight) the host really waits,
    /// with the clock following real time, up to <see cref="HeadlessOptions.RealTimeCap"/>. False when
    /// the UI was still busy after <paramref name="maxSeconds"/> of virtual time or the real-time cap.
    /// </summary>
    public async Task<bool> RunUntilIdle(double maxSeconds = 60)
    {
        var start = Clock.Now;
        var real = Stopwatch.StartNew();
        var lastReal = 0.0;
        Step();
        while (true)
        {
            var scheduler = Tree.Scheduler;
            if (scheduler.Count == 0 && !Tree.ReloadPending)
            {
                return true;
            }

            if (Clock.Now - start >= maxSeconds || real.Elapsed.TotalSeconds >= _options.RealTimeCap)
            {
                return false;
            }

            var external = false;
            var frame = Tree.ReloadPending;
            double? deadline = null;
            foreach (var t in scheduler.Tasks)
            {
                external |= t.WaitsExternally;
                frame |= t.WaitsFrame;
                if (t.Deadline is { } d && (deadline == null || d < deadline))
                {
                    deadline = d;
                }
            }

            if (external)
            {
                await Task.Delay(1);
                var now = real.Elapsed.TotalSeconds;
                var dt = Math.Max(now - lastReal, 1e-4);
                lastReal = now;
                if (deadline is { } dl && !frame)
                {
                    dt = Math.Min(dt, Math.Max(dl - Clock.Now, 0));
                }

                Step(dt);
            }
            else if (frame || deadline == null)
            {
                Step();
            }
            else
            {
                Step(Math.Max(Math.Min(deadline.Value, start + maxSeconds) - Clock.Now, 0));
            }
        }
    }

    // ---- input ----------------------------------------------------------------------------------

    /// <summary>The node a target names (node name, else visible text); throws when there is none.</summary>
    public UiNode Node(string target) =>
        UiQuery.Find(Tree, target) ?? throw new UiTargetNotFoundException(target, UiQuery.NotFound(Tree, target));

    /// <summary>
    /// Presses and releases at the centre of the target's rectangle in one frame. Returns the plan:
    /// whether the press reached the target, or why not (hidden: nothing is sent; covered: the cover got it).
    /// </summary>
    public UiTapPlan Tap(string target)
    {
        var plan = UiQuery.PlanTap(Tree, Node(target));
        if (!plan.Hidden)
        {
            TapAt(plan.Point);
        }

        return plan;
    }

    public void TapAt(Vector2 point) => Step(null, [UiInputEvent.Down(point), UiInputEvent.Up(point)]);

    /// <summary>
    /// Types into an input as keystrokes would: an input without focus is tapped first and the caret
    /// sent to the end; then each character arrives as a text event ('\n' as Enter, '\t' as Tab,
    /// '\b' as Backspace). Returns false when the input could not take focus (hidden or covered).
    /// </summary>
    public bool Type(string input, string text)
    {
        var node = Node(input);
        var handler = node.Find<IKeyboardHandler>();
        if (handler == null)
        {
            throw new InvalidOperationException($"'{node.Name}' is not a text input");
        }

        if (Tree.Events.Focused != handler)
        {
            if (!Tap(input).Reaches || Tree.Events.Focused != handler)
            {
                return false;
            }

            Step(null, [UiInputEvent.KeyPress(UiKey.End)]);
        }

        Step(null, KeystrokeEvents.For(text));
        return true;
    }

    public void Key(UiKey key, UiModifiers modifiers = UiModifiers.None) => Step(null, [UiInputEvent.KeyPress(key, modifiers)]);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over several frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8, double seconds = 0.2)
    {
        steps = Math.Max(1, steps);
        var dt = seconds / (steps + 1);
        Step(dt, [UiInputEvent.Down(from)]);
        for (var i = 1; i <= steps; i++)
        {
            Step(dt, [UiInputEvent.Move(Vector2.Lerp(from, to, i / (float)steps))]);
        }

        Step(dt, [UiInputEvent.Up(to)]);
    }

    /// <summary>Drags from the centre of a target by <paramref name="delta"/> (screen units, y down).</summary>
    public void Drag(string target, Vector2 delta, int steps = 8, double seconds = 0.2)
    {
        var from = UiQuery.CenterOf(Node(target));
        Drag(from, from + delta, steps, seconds);
    }

    public void Scroll(string target, float delta) => Step(null, [UiInputEvent.Scroll(UiQuery.CenterOf(Node(target)), delta)]);

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>Whether the target is shown (it and its ancestors active, not fully transparent); false when nothing matches.</summary>
    public bool IsVisible(string target)
    {
        var node = UiQuery.Find(Tree, target);
        return node != null && UiQuery.IsVisible(node);
    }

    /// <summary>The text a label or input on the node (or in its subtree) holds, as set (rich tags included).</summary>
    public string? TextOf(string name) => UiQuery.TextOf(Node(name));

    public T? Find<T>(string name)
        where T : class => Node(name).Find<T>();

    /// <summary>The on/off state of the toggle on the node (or in its subtree).</summary>
    public bool IsOn(string name) =>
        UiQuery.IsOn(Node(name)) ?? throw new InvalidOperationException($"'{name}' has no toggle");

    /// <summary>The picture shown by the first component on the node with a texture.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionRoots.Why)]
    public UiTexture? ImageOf(string name)
    {
        var node = Node(name);
        foreach (var c in node.Components)
        {
            foreach (var p in c.GetType().GetProperties())
            {
                if (p.PropertyType == typeof(UiTexture) && p.GetIndexParameters().Length == 0)
                {
                    return (UiTexture?)p.GetValue(c);
                }
            }
        }

        return null;
    }

    /// <summary>The draw list of the current frame, for checks on what would be drawn.</summary>
    public DrawList Draw() => Tree.BuildDrawList();

    // ---- flows ----------------------------------------------------------------------------------

    Task IFlowHost.SendAsync(IReadOnlyList<UiInputEvent> input)
    {
        Step(null, input);
        return Task.CompletedTask;
    }

    Task IFlowHost.WaitAsync(double seconds) => WaitAsync(seconds);

    Task<bool> IFlowHost.ScreenshotAsync(string path) => Task.FromResult(false);

    private void OnError(string line) => _errors.Add(line);
}
