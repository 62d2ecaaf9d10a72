using Campus.App.Data.SProfile;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// Lists the accounts linked to the student (name and kind of link) on <see cref="names"/>, again
/// whenever the profile brings others; with none, <see cref="empty"/> is shown instead.
/// </summary>
public sealed class SProfileFamilyInfoView : MainElement
{
    public UiLabel names = null!;

    public UiNode? empty;

    // Every fetch of the profile brings a new list, so the list itself says whether anything changed.
    private SLinkedUserData[]? _shown;
    private bool _drawn;

    protected override void Update(float deltaTime)
    {
        var list = app.model.studentResData.linked_users;
        if (_drawn && ReferenceEquals(list, _shown))
        {
            return;
        }

        _drawn = true;
        _shown = list;
        var linked = list ?? [];
        var text = string.Join(", ", linked
            .Where(u => !string.IsNullOrWhiteSpace(u.linked_users_full_name))
            .Select(u => string.IsNullOrWhiteSpace(u.link_type_name)
                ? u.linked_users_full_name.Trim()
                : $"{u.linked_users_full_name.Trim()} ({u.link_type_name.Trim()})"));
        names.Text = text;
        names.Node.SetActive(text.Length > 0);
        empty?.SetActive(text.Length == 0);
    }
}
