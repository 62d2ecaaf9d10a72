using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Input;

namespace Campus.Ui.Elements;

/// <summary>
/// Input behaviour shared by buttons and toggles: interactable or not, and the normal, hover, pressed
/// and disabled looks, applied as a tint to <see cref="TargetGraphic"/> (by default the first graphic on
/// the node). Without a hover colour of its own, hovering moves the graphic's lightness by
/// <see cref="HoverLightness"/>, darker on a light colour and lighter on a dark one, so a hover shows
/// on any colour. Its whole rectangle takes presses even without a graphic.
/// </summary>
public abstract class UiSelectable : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    [NoClone]
    private bool _hovered;

    [NoClone]
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }

            ApplyLook();
        }
    }

    /// <summary>Whether Tab stops here (false for a backdrop that closes a sheet when pressed).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The graphic that shows the state; null takes the first box, image or label on the node.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>The tint at rest; a change shows at once, also on a button already drawn.</summary>
    public UiColor NormalColor
    {
        get => _normalColor;
        set
        {
            if (_normalColor != value)
            {
                _normalColor = value;
                ApplyLook();
            }
        }
    }

    private UiColor _normalColor = UiColor.White;

    /// <summary>A tint for the hover look; none (the default), or one too faint to see, shifts the lightness instead.</summary>
    public UiColor? HoverColor { get; set; }

    /// <summary>How far hovering moves the lightness (0..1) at least, whatever <see cref="HoverColor"/> does.</summary>
    public float HoverLightness { get; set; } = 0.1f;

    public UiColor PressedColor { get; set; } = new(200, 200, 200);

    public UiColor DisabledColor { get; set; } = new(200, 200, 200, 128);

    public override bool RaycastTarget => true;

    public bool IsHovered => _hovered;

    public bool IsPressed => _pressed;

    /// <summary>The look in force: disabled, pressed, hovered or normal.</summary>
    public UiSelectableState State =>
        !_interactable ? UiSelectableState.Disabled
        : _pressed ? UiSelectableState.Pressed
        : _hovered ? UiSelectableState.Hovered
        : UiSelectableState.Normal;

    protected internal override void Start() => ApplyLook();

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyLook();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_interactable)
        {
            _pressed = true;
            ApplyLook();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pressed = false;
        ApplyLook();
    }

    /// <summary>Raised when the pointer comes onto the element or leaves it, for what shows only while it rests there.</summary>
    [field: NoClone]
    public event Action<UiSelectable>? HoverChanged;

    public void OnPointerEnter(PointerEventData e) => SetHovered(true);

    public void OnPointerExit(PointerEventData e) => SetHovered(false);

    private void SetHovered(bool hovered)
    {
        var changed = hovered != _hovered;
        _hovered = hovered;
        ApplyLook();
        if (changed)
        {
            HoverChanged?.Invoke(this);
        }
    }

    /// <summary>What Space or Enter does while it has the keyboard focus: the same as a click.</summary>
    public abstract void Press();

    protected void ApplyLook()
    {
        var g = TargetGraphic ?? Node?.GetComponent<UiGraphic>();
        if (g == null)
        {
            return;
        }

        var state = State;
        g.StateTint = state switch
        {
            UiSelectableState.Disabled => DisabledColor,
            UiSelectableState.Pressed => PressedColor,
            UiSelectableState.Hovered => HoverColor ?? NormalColor,
            _ => NormalColor,
        };
        g.StateLightness = 0;
        if (state == UiSelectableState.Hovered)
        {
            // A hover tint too faint to see (white on white, a 2 % grey) still gets a visible
            // change: the look ends HoverLightness away from the normal one.
            var normal = g.Color.Multiply(NormalColor).Lightness;
            var change = g.DrawColor.Lightness - normal;
            if (MathF.Abs(change) < HoverLightness)
            {
                var target = normal > 0.5f ? -HoverLightness : HoverLightness;
                g.StateLightness = target - change;
            }
        }
    }
}
