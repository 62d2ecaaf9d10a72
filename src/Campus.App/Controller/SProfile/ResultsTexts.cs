using System.Globalization;
using Campus.App.Controller.Misc;
using Campus.App.Model;

namespace Campus.App.Controller.SProfile;

/// <summary>Texts of the results and favourites that carry numbers: a table entry with {0}, {1}... filled in,
/// the plural form chosen by the current language for a count.</summary>
public static class ResultsTexts
{
    public static string Format(MainModel model, string key, string fallback, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationTable.Find(model, key) ?? fallback, args);

    public static string Count(MainModel model, string key, string fallback, long count)
    {
        var form = PluralRules.Category(model.currentLanguage, count);
        var text = LocalizationTable.Find(model, key + "_" + form) ?? LocalizationTable.Find(model, key + "_" + PluralRules.Other) ?? fallback;
        return string.Format(CultureInfo.InvariantCulture, text, count);
    }

    /// <summary>A share from 0 to 1 as a whole percentage.</summary>
    public static string Percent(double share) =>
        Math.Round(Math.Clamp(share, 0, 1) * 100, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + "%";
}
