using Campus.App.Controller.API;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.App.View.Misc;

/// <summary>
/// While a call its button started is in flight, the button shows a turning ring of dots in place of
/// its caption. Presses still reach the button's listeners as always: what a second press does is the
/// screen's own business.
/// </summary>
public sealed class BusyButtonView : MainElement
{
    private const int Dots = 8;

    /// <summary>Turns per second.</summary>
    public float speed = 1.2f;

    /// <summary>A button drawn by its children rather than a caption: hidden while busy.</summary>
    public UiNode? face;

    /// <summary>The dots' colour on a button without a caption of its own.</summary>
    public UiColor dots = UiColor.White;

    [NoClone]
    private int _calls;

    [NoClone]
    private float _turn;

    [NoClone]
    private UiColor _caption;

    public bool IsBusy => _calls > 0;

    internal void AddBusy()
    {
        if (_calls++ != 0)
        {
            return;
        }

        _caption = dots;
        if (Node.GetComponent<UiLabel>() is { } label)
        {
            _caption = label.Color;
            label.Color = UiColor.Transparent;
        }

        face?.SetActive(false);
    }

    internal void RemoveBusy()
    {
        if (_calls == 0)
        {
            return;
        }

        if (--_calls != 0)
        {
            return;
        }

        if (Node.GetComponent<UiLabel>() is { } label)
        {
            label.Color = _caption;
        }

        face?.SetActive(true);
    }

    protected override void Start() =>
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => Tree?.Root.Find<RequestWatch>()?.Pressing(this));

    protected override void Update(float deltaTime)
    {
        if (IsBusy)
        {
            _turn = (_turn + (deltaTime * speed)) % 1f;
        }
    }

    protected override void Draw(DrawContext context)
    {
        if (!IsBusy)
        {
            return;
        }

        var r = context.Rect;
        var size = MathF.Min(r.Height * 0.5f, r.Width * 0.5f);
        var dot = size * 0.2f;
        var radius = (size - dot) / 2;
        var head = (int)(_turn * Dots);
        for (var i = 0; i < Dots; i++)
        {
            var angle = i * MathF.Tau / Dots;
            var x = r.Center.X + (MathF.Sin(angle) * radius);
            var y = r.Center.Y - (MathF.Cos(angle) * radius);
            var behind = (head - i + Dots) % Dots;
            var color = _caption.WithAlpha(1f - (behind * 0.8f / Dots));
            context.FillRect(new UiRect(x - (dot / 2), y - (dot / 2), dot, dot), color, dot / 2);
        }
    }
}
