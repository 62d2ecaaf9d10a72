/*
 * Gives tests a clickable component whose handler throws, to show how hosts and flows report such
 * errors.
 */
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Headless;

/// <summary>A button whose handler fails.</summary>
public sealed class Thrower : UiComponent, IPointerClickHandler
{
    public override bool RaycastTarget => true;

    public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("broken handler");
}
