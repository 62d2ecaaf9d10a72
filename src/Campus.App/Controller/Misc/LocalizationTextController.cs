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
        var text = LocalizationTable.Find(app.model, key) ?? common_value;
        var label = PlainLabel() ?? RichLabel();
        if (label != null)
        {
            label.Text = text;
        }
    }

    private UiLabel? PlainLabel() => Node.Components.OfType<UiLabel>().FirstOrDefault(l => !l.RichText);

    private UiLabel? RichLabel() => Node.Components.OfType<UiLabel>().FirstOrDefault(l => l.RichText);
}
