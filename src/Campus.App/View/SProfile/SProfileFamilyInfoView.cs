using Campus.App.Data.SProfile;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// Lists the accounts linked to the student (name and kind of link) on <see cref="names"/>, again
/// whenever the profile brings others; with none, <see cref="empty"/> is shown instead. The row is as
/// tall as its lines need: it grows down from its top by every line past the first, pushes
/// <see cref="below"/> down by as much, and has the expanded information block grow with it.
/// </summary>
public sealed class SProfileFamilyInfoView : MainElement
{
    public UiLabel names = null!;

    public UiNode? empty;

    /// <summary>What lies under the row inside the information block (the hide-more button).</summary>
    public UiNode? below;

    // Every fetch of the profile brings a new list, so the list itself says whether anything changed.
    private SLinkedUserData[]? _shown;
    private bool _drawn;

    [NoClone]
    private float _baseHeight = float.NaN;

    [NoClone]
    private float _belowTop;

    /// <summary>How much taller than the layout made it the row is now, in layout units.</summary>
    public float Growth { get; private set; }

    protected override void Update(float deltaTime)
    {
        var list = app.model.studentResData.linked_users;
        if (!_drawn || !ReferenceEquals(list, _shown))
        {
            _drawn = true;
            _shown = list;
            var linked = list ?? [];
            var text = string.Join(", ", linked
                .Where(u => !string.IsNullOrWhiteSpace(u.linked_users_full_name))
                .Select(u => string.IsNullOrWhiteSpace(u.link_type_name)
                    ? u.linked_users_full_name.Trim()
                    : $"{u.linked_users_full_name.Trim()} ({u.link_type_name.Trim()})"));
            names.Text = ScreenText.Cap(text);
            names.Node.SetActive(text.Length > 0);
            empty?.SetActive(text.Length == 0);
        }

        Fit();
    }

    // Sizes come from the parents' sizes, not from a layout pass, so the row fits before it is drawn
    // and again whenever the window's width or the language changes its lines.
    private void Fit()
    {
        if (float.IsNaN(_baseHeight))
        {
            _baseHeight = Node.Height;
            _belowTop = below?.AnchoredPosition.Y ?? 0;
        }

        var label = names.Node.ActiveSelf ? names : empty?.GetComponent<UiLabel>();
        var growth = 0f;
        if (label != null && label.Node.Width > 0)
        {
            var oneLine = label.GetPreferredSize(float.PositiveInfinity).Y;
            growth = MathF.Max(0, label.GetPreferredSize(label.Node.Width).Y - oneLine);
        }

        if (growth == Growth)
        {
            return;
        }

        Growth = growth;
        RectTransfromController.SetHeight(Node, _baseHeight + growth);
        if (below != null)
        {
            below.AnchoredPosition = new(below.AnchoredPosition.X, _belowTop - growth);
        }

        app.controller.sProfileUIController.FitFamily();
    }
}
