using Campus.App.Data.Registration;
using Campus.App.Enums;
using Campus.App.Model;
using Campus.Ui.Core;

namespace Campus.App.Controller.Registration;

/// <summary>
/// The language choices when the server's list does not come: the list kept from the server's last
/// answer to this account, else the languages of the app's own table, with a line in the sheets that
/// says so. A list the server gives later replaces whichever was built.
/// </summary>
public sealed class LanguageListController : MainElement
{
    /// <summary>The key under which each language of the table gives its own name.</summary>
    public const string SelfNameKey = "lang_self_name";

    /// <summary>Shown in the settings' sheet while its choices are the app's own languages.</summary>
    public UiNode? sLanguageListOffline;

    /// <summary>The same line in the registration's sheet.</summary>
    public UiNode? rLanguageListOffline;

    private bool _waitingForCopy;
    private LanguageData[]? _replacement;

    public LanguageListSource Source { get; private set; } = LanguageListSource.None;

    /// <summary>The last list the server gave in this run with at least one language; null before one came.</summary>
    public LanguageData[]? ServerList { get; private set; }

    /// <summary>The completion of the list: the server answered, with a list or (an error status) without one.</summary>
    public void Answered()
    {
        var list = app.model.languageData;
        if (list is not { Length: > 0 })
        {
            // The sheet must not stay empty for an answer that holds no language.
            Unanswered();
            return;
        }

        ServerList = list;
        app.controller.keptCopyController.KeepLanguages(list);
        if (Source == LanguageListSource.None)
        {
            Build(LanguageListSource.Server);
        }
        else
        {
            _replacement = list;
            ReplaceWhenNoSheetIsOpen();
        }
    }

    /// <summary>The list found no server (or gave no language): the kept list, once the copy is read, else the table's.</summary>
    public void Unanswered()
    {
        if (Source != LanguageListSource.None)
        {
            return;
        }

        var kept = app.controller.keptCopyController;
        if (kept.IsReading)
        {
            _waitingForCopy = true;
            return;
        }

        BuildFallback();
    }

    /// <summary>The kept copy has been read (or there was none): a fallback that waited for it is built now.</summary>
    public void CopyRead()
    {
        if (_waitingForCopy)
        {
            _waitingForCopy = false;
            if (Source == LanguageListSource.None)
            {
                BuildFallback();
            }
        }
    }

    /// <summary>The languages of the table the app ships, in table order, each by its own name.</summary>
    public static LanguageData[] Shipped(MainModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var list = new List<LanguageData>();
        foreach (var language in model.localizationData ?? [])
        {
            if (language == null || string.IsNullOrEmpty(language.unique_name) || list.Exists(l => l.unique_name == language.unique_name))
            {
                continue;
            }

            var name = language.localization_data?.Find(e => e.key == SelfNameKey)?.value;
            list.Add(new LanguageData
            {
                unique_name = language.unique_name,
                lang_unique_name = language.unique_name,
                name = string.IsNullOrEmpty(name) ? language.unique_name : name,
            });
        }

        return [.. list];
    }

    protected override void Update(float deltaTime)
    {
        if (_replacement != null)
        {
            ReplaceWhenNoSheetIsOpen();
        }
    }

    private void BuildFallback()
    {
        var model = app.model;
        if (app.controller.keptCopyController.KeptLanguages() is { Length: > 0 } kept)
        {
            model.languageData = kept;
            Build(LanguageListSource.Kept);
            return;
        }

        model.languageData = Shipped(model);
        Build(LanguageListSource.Shipped);
    }

    private void Build(LanguageListSource source)
    {
        Source = source;
        app.controller.setRegDataController.SetLanguages();
        var shipped = source == LanguageListSource.Shipped;
        sLanguageListOffline?.SetActive(shipped);
        rLanguageListOffline?.SetActive(shipped);
    }

    // Entries rebuilt under the student's finger would close the sheet (the current language's new
    // entry switches itself on as it starts), so a sheet that is open is let be until it closes.
    private void ReplaceWhenNoSheetIsOpen()
    {
        var view = app.view;
        if (_replacement is not { } list || view.sDropLanguage.ActiveInHierarchy || view.rDropLanguage.ActiveInHierarchy)
        {
            return;
        }

        _replacement = null;
        foreach (var template in new[] { view.rLanguageToggle.Node, view.sLanguageToggle.Node })
        {
            foreach (var entry in template.Parent?.Children.Where(c => c != template).ToList() ?? [])
            {
                entry.Destroy();
            }
        }

        app.model.languageData = list;
        Build(LanguageListSource.Server);

        // As at load: each sheet stands open until its current language's entry starts and closes it,
        // which happens now for a sheet on a page that shows, else when its page first does.
        foreach (var sheet in new[] { view.sDropLanguage, view.rDropLanguage })
        {
            sheet.SetActive(true);
            if (sheet.ActiveInHierarchy)
            {
                // No entry of the current language to close it: it was closed, so it stays so.
                sheet.SetActive(false);
            }
        }
    }
}
