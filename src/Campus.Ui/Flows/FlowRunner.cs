using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Layout;

namespace Campus.Ui.Flows;

/// <summary>
/// Runs a flow against a host, step by step, stopping at the first step that fails. Taps and typing
/// go through the host's real input, so a hidden or covered element fails the step rather than
/// being pressed behind the user's back.
/// </summary>
public sealed class FlowRunner
{
    /// <summary>How often <c>waitFor</c> looks again, in UI seconds.</summary>
    public double PollSeconds { get; init; } = 0.05;

    /// <summary>Folder that relative screenshot paths are written to; the current folder when null.</summary>
    public string? OutputDirectory { get; init; }

    /// <summary>Called before each step, for a progress line, with the step as <see cref="Shown"/> gives it.</summary>
    public Action<FlowStep>? OnStep { get; init; }

    /// <summary>
    /// The step as progress lines and reports show it: text typed into, or expected of, a masked
    /// input appears by its length only, and so does text for a target that is not there (yet),
    /// since it may be one.
    /// </summary>
    public static FlowStep Shown(UiTree tree, FlowStep step)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(step);
        if (step.Kind is not (FlowStepKind.Type or FlowStepKind.AssertText) || !MayBeMasked(tree, step.Target))
        {
            return step;
        }

        var verb = step.Kind == FlowStepKind.Type ? "type" : "assertText";
        var target = step.Target.Any(char.IsWhiteSpace) ? $"\"{step.Target}\"" : step.Target;
        return step with
        {
            Source = $"{verb} {target} <{step.Value.Length} characters>",
            Value = new string(UiTextInput.MaskChar, step.Value.Length),
        };
    }

    private static bool MayBeMasked(UiTree tree, string target) =>
        UiQuery.Find(tree, target) is not { } node || IsMasked(node);

    private static bool IsMasked(UiNode node) => node.Find<UiTextInput>() is { ContentType: UiContentType.Password };

    public async Task<FlowResult> RunAsync(IFlowHost host, FlowScript script, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(script);
        var notes = new List<string>();
        var run = 0;
        foreach (var step in script.Steps)
        {
            cancel.ThrowIfCancellationRequested();
            OnStep?.Invoke(Shown(host.Tree, step));
            var errorsBefore = host.Errors.Count;
            var failure = await RunStep(host, step, notes, cancel);
            run++;
            failure ??= NewError(host.Errors, errorsBefore);
            if (failure != null)
            {
                return new FlowResult(false, run, Shown(host.Tree, step), failure, notes);
            }
        }

        return new FlowResult(true, run, null, "", notes);
    }

    /// <summary>
    /// The first line of the first error that appeared during a step: a step that made a handler throw
    /// did not do what it meant to, whatever the screen shows afterwards.
    /// </summary>
    private static string? NewError(IReadOnlyList<string> errors, int before)
    {
        // A host whose errors were cleared meanwhile counts them all as new.
        var first = errors.Count > before ? before : errors.Count < before && errors.Count > 0 ? 0 : -1;
        if (first < 0)
        {
            return null;
        }

        var text = errors[first];
        var end = text.IndexOfAny(['\r', '\n']);
        var more = errors.Count - first - 1;
        return "error in the UI: " + (end < 0 ? text : text[..end]) + (more > 0 ? $" (and {more} more)" : "");
    }

    /// <summary>Null when the step passed, else what was found instead.</summary>
    private async Task<string?> RunStep(IFlowHost host, FlowStep step, List<string> notes, CancellationToken cancel)
    {
        var tree = host.Tree;
        switch (step.Kind)
        {
            case FlowStepKind.Tap:
                {
                    var node = UiQuery.Find(tree, step.Target);
                    if (node == null)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    var plan = UiQuery.PlanTap(tree, node);
                    if (!plan.Reaches)
                    {
                        return plan.Hidden ? Hidden(node) : plan.Problem;
                    }

                    await host.SendAsync([UiInputEvent.Down(plan.Point), UiInputEvent.Up(plan.Point)]);
                    return null;
                }

            case FlowStepKind.Type:
                {
                    var node = UiQuery.Find(tree, step.Target);
                    if (node == null)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    var handler = node.Find<IKeyboardHandler>();
                    if (handler == null)
                    {
                        return $"'{node.Name}' is not a text input";
                    }

                    if (tree.Events.Focused != handler)
                    {
                        var plan = UiQuery.PlanTap(tree, node);
                        if (!plan.Reaches)
                        {
                            return plan.Hidden ? Hidden(node) : plan.Problem;
                        }

                        await host.SendAsync([UiInputEvent.Down(plan.Point), UiInputEvent.Up(plan.Point)]);
                        if (tree.Events.Focused != handler)
                        {
                            return $"tapping '{node.Name}' did not give it the keyboard";
                        }

                        await host.SendAsync([UiInputEvent.KeyPress(UiKey.End)]);
                    }

                    await host.SendAsync(KeystrokeEvents.For(step.Value));
                    return null;
                }

            case FlowStepKind.Key:
                await host.SendAsync([UiInputEvent.KeyPress(step.Key, step.Modifiers)]);
                return null;

            case FlowStepKind.Wait:
                await host.WaitAsync(step.Seconds);
                return null;

            case FlowStepKind.WaitFor:
                {
                    var waited = 0.0;
                    while (true)
                    {
                        var node = UiQuery.Find(tree, step.Target);
                        if (node != null && UiQuery.IsVisible(node))
                        {
                            return null;
                        }

                        if (waited >= step.Seconds)
                        {
                            var state = node == null ? UiQuery.NotFound(tree, step.Target) : Hidden(node);
                            return $"not shown after {step.Seconds:0.##} s: {state}";
                        }

                        cancel.ThrowIfCancellationRequested();
                        await host.WaitAsync(PollSeconds);
                        waited += PollSeconds;
                    }
                }

            case FlowStepKind.AssertVisible:
                {
                    var node = UiQuery.Find(tree, step.Target);
                    if (node == null)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    return UiQuery.IsVisible(node) ? null : Hidden(node);
                }

            case FlowStepKind.AssertHidden:
                {
                    var node = UiQuery.Find(tree, step.Target);
                    if (node == null)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    return UiQuery.IsVisible(node) ? $"'{node.Name}' is shown" + (node.Name == step.Target ? "" : $" with the text '{step.Target}'") : null;
                }

            case FlowStepKind.AssertFocused:
                {
                    var node = UiQuery.Find(tree, step.Target);
                    if (node == null)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    // A caption names its button: the focus on the button counts.
                    var focused = tree.Focus.Current?.Node;
                    if (focused != null && (focused == node || focused.IsAncestorOf(node) || node.IsAncestorOf(focused)))
                    {
                        return null;
                    }

                    return focused == null ? "nothing has the keyboard focus" : $"the keyboard focus is on '{focused.Name}'";
                }

            case FlowStepKind.AssertText:
                {
                    var named = UiQuery.Named(tree, step.Target);
                    if (named.Count == 0)
                    {
                        return UiQuery.NotFound(tree, step.Target);
                    }

                    var node = named.FirstOrDefault(UiQuery.IsVisible) ?? named[0];
                    var text = UiQuery.TextOf(node);
                    if (text == null)
                    {
                        return $"'{node.Name}' shows no text";
                    }

                    if (text == step.Value || UiQuery.PlainText(text) == step.Value)
                    {
                        return null;
                    }

                    return IsMasked(node)
                        ? $"'{node.Name}' holds {text.Length} characters, not the {step.Value.Length} expected"
                        : $"'{node.Name}' shows \"{text}\", not \"{step.Value}\"";
                }

            case FlowStepKind.Screenshot:
                {
                    var path = OutputDirectory == null || Path.IsPathRooted(step.Value) ? step.Value : Path.Combine(OutputDirectory, step.Value);
                    if (!await host.ScreenshotAsync(path))
                    {
                        notes.Add($"line {step.Line}: screenshot '{step.Value}' skipped: this host does not draw");
                    }

                    return null;
                }

            case FlowStepKind.Window:
                await host.ResizeAsync(step.Width, step.Height);
                return null;

            case FlowStepKind.WaitForLayout:
                {
                    // The window manager or a person changes the window's shape from outside the flow.
                    var waited = 0.0;
                    while (tree.Shape.ToString() != step.Value)
                    {
                        if (waited >= step.Seconds)
                        {
                            return $"the layout is still {tree.Shape.ToString().ToLowerInvariant()} after {step.Seconds:0.##} s";
                        }

                        cancel.ThrowIfCancellationRequested();
                        await host.WaitAsync(PollSeconds);
                        waited += PollSeconds;
                    }

                    // The step after it runs on a frame laid out in that shape.
                    await host.WaitAsync(PollSeconds);
                    return null;
                }

            default:
                return $"unknown step {step.Kind}";
        }
    }

    /// <summary>"'x' is hidden (its ancestor 'y' is hidden)", naming what hides it.</summary>
    private static string Hidden(UiNode node)
    {
        if (node.IsDestroyed || node.Tree == null)
        {
            return $"'{node.Name}' is no longer in the UI";
        }

        for (var n = node; n != null; n = n.Parent)
        {
            if (!n.ActiveSelf)
            {
                return n == node ? $"'{node.Name}' is hidden" : $"'{node.Name}' is hidden: its ancestor '{n.Name}' is hidden";
            }
        }

        return node.EffectiveAlpha <= 0 ? $"'{node.Name}' is fully transparent" : $"'{node.Name}' is hidden";
    }
}
