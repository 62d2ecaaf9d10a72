using System.Globalization;
using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.Controller.Misc;

/// <summary>
/// A text that goes with a count, in the plural form the current language's rules choose for it:
/// the table holds one entry per form, keyed <c>key_one</c>, <c>key_few</c>, <c>key_many</c>,
/// <c>key_other</c>. The count is read from the label beside it, so the text follows the number
/// whoever sets it, as well as every language change.
/// </summary>
public sealed class LocalizationPluralController : MainElement
{
    public string key = "";
    public string common_value = "";

    /// <summary>The label that shows the count, as a decimal integer.</summary>
    public UiLabel? count;

    [NoClone]
    private Action? _listener;

    [NoClone]
    private MainModel? _subscribedModel;

    [NoClone]
    private UiLabel? _countFollowed;

    protected override void Start()
    {
        ChangeLocalizationValue();
        _listener = ChangeLocalizationValue;
        _subscribedModel = app.model;
        _subscribedModel.languageChanged.AddListener(_listener);
        _countFollowed = count;
        if (_countFollowed != null)
        {
            _countFollowed.TextChanged += OnCountChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_listener != null)
        {
            _subscribedModel?.languageChanged.RemoveListener(_listener);
        }

        if (_countFollowed != null)
        {
            _countFollowed.TextChanged -= OnCountChanged;
        }
    }

    private void OnCountChanged(UiLabel label) => ChangeLocalizationValue();

    public void ChangeLocalizationValue()
    {
        var model = app.model;
        var n = long.TryParse(count?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        var form = PluralRules.Category(model.currentLanguage, n);
        var text = LocalizationTable.Find(model, key + "_" + form)
            ?? LocalizationTable.Find(model, key + "_" + PluralRules.Other)
            ?? common_value;
        if (Node.GetComponent<UiLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
