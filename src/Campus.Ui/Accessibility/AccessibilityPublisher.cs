using System.Collections.Concurrent;
using Campus.Ui.Core;

namespace Campus.Ui.Accessibility;

/// <summary>
/// The frame's side of the screen reader's tree. Nothing is built until a client asks; from then on the
/// frame builds a fresh snapshot whenever the layout moved on, the focus moved, input arrived or an
/// action ran, and publishes it whole for the bus's threads to read. Actions asked on the bus are queued
/// here and run on the frame thread, as a press of the element. Until a client asks, a frame costs one
/// flag read.
/// </summary>
public sealed class AccessibilityPublisher
{
    /// <summary>A frame at rest still rebuilds now and then, for changes that move no layout (a caret, a pressed look).</summary>
    private const int RestFrames = 20;

    private readonly UiTree _tree;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<string> _said = [];
    private readonly object _gate = new();
    private volatile bool _wanted;
    private volatile bool _asked;
    private volatile AccessibleSnapshot _snapshot = AccessibleSnapshot.Empty;
    private TaskCompletionSource<AccessibleSnapshot> _next = NewWaiter();
    private AccessibleTreeBuilder? _builder;
    private long _builtLayout = -1;
    private object? _builtFocus;
    private long _builtFrame;
    private bool _builtWindowFocus;

    internal AccessibilityPublisher(UiTree tree)
    {
        _tree = tree;
    }

    /// <summary>Whether a client has asked for the tree since the start: only then does the frame build it.</summary>
    public bool Wanted => _wanted;

    /// <summary>The last snapshot published (an empty frame before the first).</summary>
    public AccessibleSnapshot Snapshot => _snapshot;

    /// <summary>Raised on the frame thread after each new snapshot, with the one it replaced.</summary>
    public event Action<AccessibleSnapshot, AccessibleSnapshot>? Published;

    /// <summary>Wakes a host whose frame loop rests, so a question is answered at once (set by the window host).</summary>
    public Action? Wake { get; set; }

    /// <summary>Turns a name key into the text shown; the app sets it to its language table.</summary>
    public Func<string, string?>? Lookup
    {
        get => Builder.Lookup;
        set => Builder.Lookup = value;
    }

    private AccessibleTreeBuilder Builder => _builder ??= new AccessibleTreeBuilder(_tree);

    /// <summary>
    /// From any thread: a snapshot no older than the next frame. The first call switches the tree on.
    /// </summary>
    public Task<AccessibleSnapshot> RequestAsync()
    {
        Task<AccessibleSnapshot> task;
        lock (_gate)
        {
            task = _next.Task;
        }

        _wanted = true;
        _asked = true;
        Wake?.Invoke();
        return task;
    }

    /// <summary>From any thread: runs <paramref name="action"/> on the frame thread at the start of the next frame.</summary>
    public Task<T> Post<T>(Func<UiTree, T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _posted.Enqueue(() =>
        {
            try
            {
                done.TrySetResult(action(_tree));
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
                _tree.ReportError(ex, null);
            }
        });
        _wanted = true;
        _asked = true;
        Wake?.Invoke();
        return done.Task;
    }

    /// <summary>
    /// Frame thread: has a reader say <paramref name="text"/> (politely, after what it is reading), for a
    /// result that no element on screen shows by itself. Nothing is kept while no client listens.
    /// </summary>
    public void Announce(string text)
    {
        if (!_wanted || string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        _said.Add(text);
        _asked = true;
    }

    /// <summary>The node behind an id of the last snapshot; frame thread only.</summary>
    public UiNode? NodeOf(int id) =>
        id == AccessibleSnapshot.FrameId ? _tree.Root : _builder != null && _builder.Nodes.TryGetValue(id, out var node) && !node.IsDestroyed ? node : null;

    internal void BeforeFrame()
    {
        if (!_wanted)
        {
            return;
        }

        while (_posted.TryDequeue(out var action))
        {
            action();
            _asked = true;
        }
    }

    internal void AfterFrame()
    {
        if (!_wanted)
        {
            return;
        }

        var focus = (object?)_tree.Focus.Current;
        var due = _asked || _builtLayout != _tree.LayoutVersion || !ReferenceEquals(focus, _builtFocus) || _tree.FrameInput.Count > 0
            || _builtWindowFocus != _tree.IsWindowFocused || _tree.FrameNumber - _builtFrame >= RestFrames;
        if (!due)
        {
            return;
        }

        _asked = false;
        _builtLayout = _tree.LayoutVersion;
        _builtFocus = focus;
        _builtFrame = _tree.FrameNumber;
        _builtWindowFocus = _tree.IsWindowFocused;
        var before = _snapshot;
        var after = Builder.Build([.. _said]);
        _said.Clear();
        _snapshot = after;
        TaskCompletionSource<AccessibleSnapshot> waiting;
        lock (_gate)
        {
            waiting = _next;
            _next = NewWaiter();
        }

        waiting.TrySetResult(after);
        Published?.Invoke(before, after);
    }

    /// <summary>Builds a snapshot now, whether or not a client asked; for tests and tools on the frame thread.</summary>
    public AccessibleSnapshot BuildNow() => Builder.Build();

    private static TaskCompletionSource<AccessibleSnapshot> NewWaiter() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
