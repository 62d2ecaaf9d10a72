using Campus.Ui.Core;

namespace Campus.Ui.Elements;

/// <summary>
/// The dots of a pager: the toggles on the shown direct children of this node, in order, in one
/// group (<see cref="Group"/>, else the group on this node). The dot of the current page is on;
/// clicking a dot turns the pager to its page. <see cref="Reinitialize"/> takes dots cloned since.
/// </summary>
public sealed class UiPageIndicator : UiComponent
{
    [NoClone]
    private List<UiToggle>? _dots;

    [NoClone]
    private bool _syncing;

    public UiPager? Pager { get; set; }

    public UiToggleGroup? Group { get; set; }

    public IReadOnlyList<UiToggle> Dots => _dots ??= [];

    /// <summary>Index of the dot that is on, or -1.</summary>
    public int CurrentDot
    {
        get
        {
            var dots = Dots;
            for (var i = 0; i < dots.Count; i++)
            {
                if (dots[i].IsOn)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Takes the current dots (after dots were cloned or destroyed) and marks the pager's page.</summary>
    public void Reinitialize()
    {
        if (_dots != null)
        {
            foreach (var d in _dots)
            {
                d.Watcher = null;
            }
        }

        _dots = [];
        var group = Group ?? Node.GetComponent<UiToggleGroup>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var t = child.GetComponent<UiToggle>();
            if (t == null)
            {
                continue;
            }

            if (group != null && t.Group != group)
            {
                t.Group = group;
            }

            t.Watcher = OnDot;
            _dots.Add(t);
        }

        if (Pager != null && _dots.Count > 0)
        {
            Mark(Math.Clamp(Pager.CurrentPage, 0, _dots.Count - 1));
        }
    }

    /// <summary>Marks dot <paramref name="page"/> and turns the pager there.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        if (_dots == null || _dots.Count == 0)
        {
            Reinitialize();
        }

        if (Dots.Count > 0)
        {
            Mark(Math.Clamp(page, 0, Dots.Count - 1));
        }

        Pager?.GoToPage(page, animate);
    }

    internal void OnPagerChanged(int page)
    {
        if (Dots.Count > 0 && page >= 0 && page < Dots.Count)
        {
            Mark(page);
        }
    }

    protected internal override void Start()
    {
        if (Pager is { Indicator: null })
        {
            Pager.Indicator = this;
        }

        Reinitialize();
    }

    protected internal override void OnDestroy()
    {
        if (_dots != null)
        {
            foreach (var d in _dots)
            {
                if (d.Watcher == OnDot)
                {
                    d.Watcher = null;
                }
            }
        }
    }

    private void Mark(int index)
    {
        _syncing = true;
        try
        {
            var dots = Dots;
            dots[index].SetIsOn(true, true);
            for (var i = 0; i < dots.Count; i++)
            {
                if (i != index && dots[i].IsOn)
                {
                    dots[i].SetIsOn(false, true);
                }
            }
        }
        finally
        {
            _syncing = false;
        }
    }

    private void OnDot(UiToggle dot, bool on)
    {
        if (_syncing || !on || Pager == null || _dots == null)
        {
            return;
        }

        var index = _dots.IndexOf(dot);
        if (index >= 0)
        {
            Pager.GoToPage(index, true);
        }
    }
}
