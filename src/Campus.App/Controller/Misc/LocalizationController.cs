using Campus.App.Data.Common;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Resources;

namespace Campus.App.Controller.Misc;

/// <summary>Loads the language table that every localised text looks its key up in.</summary>
public sealed class LocalizationController : MainElement
{
    public const string ResourceName = "Data/languageData";

    protected override void Start()
    {
        // The culture decides how dates and numbers are read and written; it is fixed before any form runs.
        AppCulture.Apply();
        LoadTable();
    }

    /// <summary>Reads the table; a missing or unreadable resource leaves the model without a table.</summary>
    public void LoadTable()
    {
        var text = Tree?.Services.TryGet<IResourceStore>()?.LoadText(ResourceName);
        if (text == null)
        {
            DebugLog.Write($"Resource '{ResourceName}' not found");
        }

        app.model.localizationData = JsonHelper.FromJson<LocalizationData>(JsonHelper.FixJson(text ?? ""));
    }
}
