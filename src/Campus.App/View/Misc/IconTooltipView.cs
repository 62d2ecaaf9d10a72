using Campus.App.Model;

namespace Campus.App.View.Misc;

/// <summary>
/// The name of a button drawn as an icon only, in the current language: the tooltip shows it while the
/// pointer rests on the button, so a glyph never has to be guessed.
/// </summary>
public sealed class IconTooltipView : MainElement
{
    public string key = "";
    public string common_value = "";

    /// <summary>A tooltip that only says something in some states (why a button is disabled) is off in the others.</summary>
    public bool off;

    /// <summary>Also shown while the button has the keyboard focus, for a reason the keyboard's user must read too.</summary>
    public bool onFocus;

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
