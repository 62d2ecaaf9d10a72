using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>
/// Localised message texts that controllers copy into error labels and lesson cards. The group is
/// never drawn but stays active, so each label's localisation keeps following the language.
/// </summary>
public sealed class HiddenLocalizationView : MainElement
{
    public UiLabel student_lesson_label_start = null!;
    public UiLabel student_lesson_label_end = null!;
    public UiLabel sign_validation_field_cannot_be_empty = null!;
    public UiLabel sign_validation_phone_is_incorrect = null!;
    public UiLabel sign_validation_email_is_incorrect = null!;
    public UiLabel sign_validation_passwords_not_match = null!;
    public UiLabel sign_validation_please_select_gender = null!;
    public UiLabel sign_validation_date_is_incorrect = null!;
    public UiLabel sign_validation_privacy_required = null!;

    [NoClone]
    private bool _labelsShown;

    /// <summary>
    /// Labels the layout leaves hidden are shown in the first frame, after start-up has read the
    /// cached language, so their texts start in that language even when no language entry ever
    /// switches on (a restored session opens no registration list).
    /// </summary>
    protected override void Update(float deltaTime)
    {
        if (_labelsShown)
        {
            return;
        }

        _labelsShown = true;
        foreach (var child in Node.Children)
        {
            child.SetActive(true);
        }
    }
}
