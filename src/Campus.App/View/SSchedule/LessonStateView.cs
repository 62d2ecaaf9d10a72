using Campus.App.Data.SSchedule;
using Campus.App.Enums;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;

namespace Campus.App.View.SSchedule;

/// <summary>
/// A card's state: the label (now, next, ended), the thin progress line of a lesson under way, and
/// the dimmed look of one that is over: the lesson's tint gives way to the plain card, so the texts
/// keep the contrast they have on it. The lesson state controller says what to show.
/// </summary>
public sealed class LessonStateView : MainElement
{
    /// <summary>The name of the card's stripe, which an ended card shows in grey.</summary>
    public string stripe = "";

    // Found by name below the card, once: the short and the full card both hold a badge of that name.
    [NoClone]
    private (UiNode? Badge, UiNode? Progress, UiNode? Fill, UiNode? Stripe)? _parts;

    [NoClone]
    private string? _text;

    [NoClone]
    private float _progress = -1;

    private UiNode? Badge => Parts.Badge;

    private UiNode? Progress => Parts.Progress;

    private UiNode? ProgressFill => Parts.Fill;

    private (UiNode? Badge, UiNode? Progress, UiNode? Fill, UiNode? Stripe) Parts =>
        _parts ??= (Node.FindNode("lessonStateBadge"), Node.FindNode("lessonProgress"), Node.FindNode("lessonProgressFill"), Node.FindNode(stripe));

    [NoClone]
    private UiColor? _tint;

    [NoClone]
    private UiColor? _stripeTint;

    [NoClone]
    private bool _dimmed;

    /// <summary>The state last shown, for tests and the flows' screenshots.</summary>
    [NoClone]
    public LessonStateKind Shown;

    public void Show(LessonMoment moment, string text)
    {
        // Most passes change nothing on most cards: a card is touched only when what it shows moves.
        var progressStep = MathF.Round(Math.Clamp(moment.Progress, 0f, 1f) * 100f) / 100f;
        if (_text != null && moment.State == Shown && text == _text && progressStep == _progress)
        {
            return;
        }

        _text = text;
        _progress = progressStep;
        Shown = moment.State;
        if (Badge is { } badge)
        {
            badge.SetActive(moment.State != LessonStateKind.None);
            if (badge.GetComponent<UiLabel>() is { } label)
            {
                label.Text = text;
                label.Color = Theme(moment.State == LessonStateKind.Now ? "textOnBrand" : moment.State == LessonStateKind.Next ? "brandSoftText" : "textMuted", label.Color);
            }

            if (badge.GetComponent<UiBox>() is { } box)
            {
                box.Color = Theme(moment.State == LessonStateKind.Now ? "brand" : moment.State == LessonStateKind.Next ? "brandSoft" : "track", box.Color);
            }
        }

        if (Progress is { } progress)
        {
            progress.SetActive(moment.State == LessonStateKind.Now);
        }

        if (ProgressFill is { } progressFill)
        {
            // Whole percent steps: a line that moves now and then, not a layout change each pass.
            progressFill.AnchorMax = new System.Numerics.Vector2(progressStep, 1);
        }

        Dim(moment.State == LessonStateKind.Ended);
    }

    private void Dim(bool dim)
    {
        if (dim == _dimmed)
        {
            return;
        }

        _dimmed = dim;
        if (Node.GetComponent<UiImage>() is { } tint)
        {
            _tint ??= tint.Color;
            tint.Color = dim ? UiColor.Transparent : _tint.Value;
        }

        if (Parts.Stripe?.GetComponent<UiImage>() is { } line)
        {
            _stripeTint ??= line.Color;
            line.Color = dim ? Theme("outline", line.Color) : _stripeTint.Value;
        }
    }

    private UiColor Theme(string name, UiColor fallback) => Tree?.Palette.Named(name) ?? fallback;
}
