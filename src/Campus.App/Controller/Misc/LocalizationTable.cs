using Campus.App.Model;

namespace Campus.App.Controller.Misc;

/// <summary>Looks a key up in the language table the model holds, for the current language.</summary>
public static class LocalizationTable
{
    /// <summary>
    /// The text of <paramref name="key"/> in the model's current language, or null when the table,
    /// the language or the key is missing. Languages are searched in table order: a language object
    /// without the key does not stop the search in a later one with the same code.
    /// </summary>
    public static string? Find(MainModel model, string key)
    {
        if (model.localizationData is not { Length: > 0 } table)
        {
            return null;
        }

        foreach (var language in table)
        {
            if (!string.Equals(language.unique_name, model.currentLanguage, StringComparison.Ordinal))
            {
                continue;
            }

            var entry = language.localization_data?.Find(e => string.Equals(e.key, key, StringComparison.Ordinal));
            if (entry != null)
            {
                return entry.value;
            }
        }

        return null;
    }
}
