using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Input;

namespace Campus.Ui.Elements;

/// <summary>
/// Input behaviour shared by buttons and toggles: interactable or not, and the normal, hover, pressed
/// and disabled looks, applied as a tint to <see cref="TargetGraphic"/> (by default the first graphic on
/// the node). Its whole rectangle takes presses even without a graphic.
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

    public UiColor NormalColor { get; set; } = UiColor.White;

    public UiColor HoverColor { get; set; } = new(245, 245, 245);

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

    public void OnPointerEnter(PointerEventData e)
    {
        _hovered = true;
        ApplyLook();
    }

    public void OnPointerExit(PointerEventData e)
    {
        _hovered = false;
        ApplyLook();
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

        g.StateTint = State switch
        {
            UiSelectableState.Disabled => DisabledColor,
            UiSelectableState.Pressed => PressedColor,
            UiSelectableState.Hovered => HoverColor,
            _ => NormalColor,
        };
    }
}
