using Campus.App.Controller.API;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>The banner at the top of the window while the server is out of reach, with its Retry.</summary>
public sealed class ServerBannerView : MainElement
{
    public UiButton? retry;

    /// <summary>The content areas that end above the banner while it shows, so it covers none of their controls.</summary>
    public UiNode[]? above;

    /// <summary>
    /// Spacers at the foot of the sheets that stand on the window's bottom edge: shown while the banner shows,
    /// as tall as the banner's top edge stands high, so every entry of a sheet stands above it.
    /// </summary>
    public UiNode[]? gaps;

    /// <summary>How far (layout units) their bottom edge rises: the banner's height.</summary>
    public float lift = 200;

    [NoClone]
    private bool _lifted;

    public bool IsShown => Node.ActiveSelf;

    /// <summary>Raised when the banner comes or goes, for controls that cannot work without the server.</summary>
    [field: NoClone]
    public event Action<ServerBannerView>? ShownChanged;

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool shown)
    {
        var changed = shown != IsShown;
        Node.SetActive(shown);
        Lift(shown);
        if (changed)
        {
            ShownChanged?.Invoke(this);
        }
    }

    private void Lift(bool up)
    {
        if (_lifted == up)
        {
            return;
        }

        _lifted = up;
        foreach (var area in above ?? [])
        {
            if (area is { IsDestroyed: false })
            {
                area.OffsetMin += new System.Numerics.Vector2(0, up ? lift : -lift);
            }
        }

        foreach (var gap in gaps ?? [])
        {
            if (gap is { IsDestroyed: false })
            {
                gap.SetActive(up);
            }
        }

        SizeGaps();
    }

    // The banner stands on the bottom menu in the portrait layout and on the window's edge in the wide one.
    protected override void Update(float deltaTime) => SizeGaps();

    private void SizeGaps()
    {
        var height = Node.AnchoredPosition.Y + lift;
        foreach (var gap in gaps ?? [])
        {
            if (gap is { IsDestroyed: false } && gap.SizeDelta.Y != height)
            {
                gap.SizeDelta = new System.Numerics.Vector2(gap.SizeDelta.X, height);
            }
        }
    }

    protected override void Start() =>
        retry?.OnClick.AddListener(() => Tree?.Root.Find<RequestWatch>()?.Retry());
}
