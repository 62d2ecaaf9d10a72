using Campus.App.Model;
using Campus.App.View;
using Campus.App.View.SProfile;
using Campus.Ui.Elements;

namespace Campus.App.Controller.Registration;

/// <summary>
/// Builds the choice entries from the server's lists by cloning hidden templates. Entries are only
/// ever appended: a second list adds a second set after the first.
/// </summary>
public sealed class SetRegDataController : MainElement
{
    public void SetLanguages()
    {
        var model = app.model;
        var view = app.view;
        var languages = model.languageData ?? [];
        foreach (var (toggle, label) in new[] { (view.rLanguageToggle, view.rLanguageToggleLabel), (view.sLanguageToggle, view.sLanguageToggleLabel) })
        {
            foreach (var language in languages)
            {
                if (!string.Equals(language.unique_name, model.currentLanguage, StringComparison.Ordinal))
                {
                    // Only the registration template is switched, in both passes: the clones after a
                    // language that is not the current one start off.
                    view.rLanguageToggle.SetIsOn(false, false);
                }

                if (toggle.Node.GetComponent<TogglesView>() != null)
                {
                    InitToggle(typeof(TogglesView), toggle, label, language.name, language.unique_name, language.flag);
                }
                else if (toggle.Node.GetComponent<SProfileTogglesView>() != null)
                {
                    InitToggle(typeof(SProfileTogglesView), toggle, label, language.name, language.unique_name, null);
                }
            }
        }
    }

    public void SetGender()
    {
        var view = app.view;
        foreach (var gender in app.model.genderList ?? [])
        {
            InitToggle(typeof(TogglesView), view.rGenderToggle, view.rGenderToggleLabel, gender.name, gender.unique_name, null);
        }
    }

    private static void InitToggle(Type type, UiToggle toggle, UiLabel label, string toggleLabel, string value, string? flag)
    {
        label.Text = toggleLabel;
        var clone = toggle.Node.Clone(toggle.Node.Parent);
        TogglesView? registrationEntry = null;
        if (type == typeof(TogglesView))
        {
            registrationEntry = clone.GetComponent<TogglesView>()!;
            registrationEntry.value = value;
            registrationEntry.toggleValue = toggleLabel;
            registrationEntry.flag = flag;
        }
        else if (type == typeof(SProfileTogglesView))
        {
            var entry = clone.GetComponent<SProfileTogglesView>()!;
            entry.value = value;
            entry.toggleValue = toggleLabel;
        }

        clone.SetActive(true);

        // A list the student closed before it arrived must still take the current language now.
        registrationEntry?.Prepare();
    }
}
