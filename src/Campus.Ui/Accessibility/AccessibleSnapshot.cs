using Campus.Ui.Geometry;

namespace Campus.Ui.Accessibility;

/// <summary>The whole tree as one frame left it, published whole so a reader on another thread never sees half a change.</summary>
public sealed class AccessibleSnapshot
{
    /// <summary>The id of the window's frame, the one child of the application.</summary>
    public const int FrameId = 0;

    private readonly Dictionary<int, AccessibleItem> _items;

    public AccessibleSnapshot(Dictionary<int, AccessibleItem> items, int focusedId, long frame, UiRect canvas, IReadOnlyList<string>? announcements = null)
    {
        _items = items;
        FocusedId = focusedId;
        Frame = frame;
        Canvas = canvas;
        Announcements = announcements ?? [];
    }

    public static AccessibleSnapshot Empty { get; } = new(new Dictionary<int, AccessibleItem>
    {
        [FrameId] = new AccessibleItem { Id = FrameId, Role = AccessibleRole.Frame },
    }, -1, 0, default);

    public AccessibleItem Root => _items[FrameId];

    /// <summary>The element with the keyboard focus, or -1.</summary>
    public int FocusedId { get; }

    public long Frame { get; }

    /// <summary>The layout's canvas in units: what the window shows.</summary>
    public UiRect Canvas { get; }

    public int Count => _items.Count;

    /// <summary>What the app asked to be said since the snapshot before (a result no element shows).</summary>
    public IReadOnlyList<string> Announcements { get; }

    public IEnumerable<AccessibleItem> Items => _items.Values;

    public AccessibleItem? Get(int id) => _items.TryGetValue(id, out var item) ? item : null;

    /// <summary>Every element under the frame, depth first in reading order.</summary>
    public IEnumerable<AccessibleItem> Walk()
    {
        var stack = new Stack<int>();
        stack.Push(FrameId);
        while (stack.Count > 0)
        {
            var item = _items[stack.Pop()];
            yield return item;
            for (var i = item.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(item.Children[i]);
            }
        }
    }
}
