using Campus.Ui.Core;

namespace Campus.Ui.Elements;

/// <summary>
/// At most one of its toggles is on: switching one on switches the others off. Raises
/// <see cref="ValueChanged"/> with the member for every member change, on or off. Members are the
/// toggles whose <see cref="UiToggle.Group"/> is this group, shown or hidden.
/// </summary>
public sealed class UiToggleGroup : UiComponent
{
    [NoClone]
    private List<UiToggle>? _members;

    /// <summary>Whether clicking the toggle that is on may switch it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The member that changed (read its IsOn for the new value).</summary>
    public UiEvent<UiToggle> ValueChanged { get; private set; } = new();

    public IReadOnlyList<UiToggle> Toggles => Members;

    /// <summary>The first member that is on, or none.</summary>
    public UiToggle? ActiveToggle => Members.FirstOrDefault(t => t.IsOn && !t.IsDestroyed);

    public bool AnyTogglesOn() => ActiveToggle != null;

    /// <summary>Switches every member off (with notification), whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in Members.ToArray())
        {
            t.SetIsOn(false, notify);
        }
    }

    private List<UiToggle> Members => _members ??= [];

    internal void Register(UiToggle toggle)
    {
        if (!Members.Contains(toggle))
        {
            Members.Add(toggle);
        }
    }

    internal void Unregister(UiToggle toggle) => _members?.Remove(toggle);

    internal void OnMemberOn(UiToggle toggle, bool notify)
    {
        Register(toggle);
        foreach (var other in Members.ToArray())
        {
            if (other != toggle && other.IsOn && other.Group == this && !other.IsDestroyed)
            {
                other.SetIsOn(false, notify);
            }
        }
    }

    internal void RaiseChanged(UiToggle toggle) => ValueChanged.Invoke(toggle);
}
