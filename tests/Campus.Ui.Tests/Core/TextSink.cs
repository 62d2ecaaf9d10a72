/*
 * Lists focus, blur and key calls in order of arrival, while typed text is joined in Typed and
 * leaves no entry in Events. Accepts tab focus while active.
 */
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

/// <summary>A keyboard target that records what it is sent.</summary>
public sealed class TextSink : UiComponent, IKeyboardHandler
{
    public string Typed = "";

    public List<string> Events = [];

    public override bool RaycastTarget => true;

    public bool AcceptsTabFocus => IsActive;

    public void OnFocus() => Events.Add("focus");

    public void OnBlur() => Events.Add("blur");

    public void OnKey(UiKey key, UiModifiers modifiers) => Events.Add($"key {modifiers} {key}");

    public void OnText(string text) => Typed += text;
}
