/*
 * Keeps one label in step with the interface language. Start writes the text once and subscribes
 * to the model's languageChanged; each later invocation looks the key up again, and OnDestroy ends
 * the subscription.
 */
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.Misc;

/// <summary>Puts the text of its key in the current language on its element, now and at every language change.</summary>
public sealed class LocalizationTextController : MainElement
{
    public string key = "";
    /// <summary>
    /// Shown when the table is missing or empty, the current language is not in it, or the language
    /// lacks the key.
    /// </summary>
    public string common_value = "";

    [NoClone]
    private Action? _listener;

    /// <summary>
    /// Remembered so that OnDestroy unsubscribes from the very model Start subscribed to. It stays
    /// null if Start never ran.
    /// </summary>
    [NoClone]
    private MainModel? _subscribedModel;

    protected override void Start()
    {
        ChangeLocalizationValue();
        _listener = ChangeLocalizationValue;
        _subscribedModel = app.model;
        _subscribedModel.languageChanged.AddListener(_listener);
    }

    protected override void OnDestroy()
    {
        // A destroyed clone must not keep relabelling through a model that outlives it.
        if (_listener != null)
        {
            _subscribedModel?.languageChanged.RemoveListener(_listener);
        }
    }

    public void ChangeLocalizationValue()
    {
        var model = app.model;
        var text = common_value;
        var table = model.localizationData;
        if (table is { Length: > 0 })
        {
            foreach (var language in table)
            {
                if (!string.Equals(language.unique_name, model.currentLanguage, StringComparison.Ordinal))
                {
                    continue;
                }

                var entry = language.localization_data?.Find(e => string.Equals(e.key, key, StringComparison.Ordinal));
                if (entry != null)
                {
                    text = entry.value;
                    break;
                }

                // The search goes on after a language without the key, so a second record with the
                // same unique_name can still supply it.
                text = common_value;
            }
        }

        // Only one label is written: the first plain one, or the first rich one if there is none.
        var label = PlainLabel() ?? RichLabel();
        if (label != null)
        {
            label.Text = text;
        }
    }

    private UiLabel? PlainLabel() => Node.Components.OfType<UiLabel>().FirstOrDefault(l => !l.RichText);

    private UiLabel? RichLabel() => Node.Components.OfType<UiLabel>().FirstOrDefault(l => l.RichText);
}
