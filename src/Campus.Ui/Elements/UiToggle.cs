using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Elements;

/// <summary>
/// On or off. A click flips it — inside a group whose members may not all be off, clicking the one
/// that is on keeps it on. <see cref="Graphic"/> is shown while on, <see cref="OffGraphic"/> while off.
/// </summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    private bool _isOn;
    private UiToggleGroup? _group;
    private UiNode? _graphic;
    private UiNode? _offGraphic;

    /// <summary>Page indicators follow their dots through this; a clone must not inherit it.</summary>
    [NoClone]
    internal Action<UiToggle, bool>? Watcher;

    /// <summary>Raised with the new value whenever it changes with notification.</summary>
    public UiEvent<bool> ValueChanged { get; private set; } = new();

    /// <summary>Setting it notifies, as <c>SetIsOn(value, true)</c>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, true);
    }

    /// <summary>The node shown while on (a check mark, a selected look).</summary>
    public UiNode? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ApplyGraphic();
        }
    }

    /// <summary>Optional node shown while off (the normal look of a tab).</summary>
    public UiNode? OffGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            ApplyGraphic();
        }
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn && _group != null)
            {
                _group.OnMemberOn(this, false);
            }
        }
    }

    /// <summary>Sets the value; with <paramref name="notify"/> the listeners, the group's and the others switched off hear of it.</summary>
    public void SetIsOn(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ApplyGraphic();
        if (value)
        {
            _group?.OnMemberOn(this, notify);
        }

        if (notify)
        {
            ValueChanged.Invoke(value);
            _group?.RaiseChanged(this);
            Watcher?.Invoke(this, value);
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public override void Press()
    {
        if (!Interactable || !IsActive)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            // Still tell the watcher: clicking the current page's dot is a request to go there.
            Watcher?.Invoke(this, true);
            return;
        }

        SetIsOn(!_isOn, true);
    }

    protected internal override void OnEnable() => _group?.Register(this);

    protected internal override void Start()
    {
        base.Start();
        _group?.Register(this);
        if (_isOn && _group != null)
        {
            _group.OnMemberOn(this, false);
        }

        ApplyGraphic();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    protected override void OnCloned(UiComponent original, CloneMap map) => _group?.Register(this);

    private void ApplyGraphic()
    {
        if (_graphic is { IsDestroyed: false } g && g != Node)
        {
            g.SetActive(_isOn);
        }

        if (_offGraphic is { IsDestroyed: false } o && o != Node)
        {
            o.SetActive(!_isOn);
        }
    }
}
