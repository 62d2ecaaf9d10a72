using Campus.App.Model;
using Campus.Ui.Accessibility;

namespace Campus.App.View.Misc;

/// <summary>
/// The name of a button drawn as an icon only, in the current language: the tooltip shows it while the
/// pointer rests on the button, so a glyph never has to be guessed.
/// </summary>
public sealed class IconTooltipView : MainElement, IAccessibleNameSource
{
    public string key = "";
    public string common_value = "";

    /// <summary>A tooltip that only says something in some states (why a button is disabled) is off in the others.</summary>
    public bool off;

    /// <summary>Also shown while the button has the keyboard focus, for a reason the keyboard's user must read too.</summary>
    public bool onFocus;

    /// <summary>The icon's name for a screen reader; a tooltip that gives a reason is its description instead.</summary>
    string? IAccessibleNameSource.AccessibleName => off || onFocus ? null : Text();

    string? IAccessibleNameSource.AccessibleDescription => !off && onFocus ? Text() : null;

    public string Text()
    {
        var model = app.model;
        foreach (var language in model.localizationData ?? [])
        {
            if (string.Equals(language.unique_name, model.currentLanguage, StringComparison.Ordinal) &&
                language.localization_data?.Find(e => string.Equals(e.key, key, StringComparison.Ordinal)) is { } entry)
            {
                return entry.value;
            }
        }

        return common_value;
    }
}
