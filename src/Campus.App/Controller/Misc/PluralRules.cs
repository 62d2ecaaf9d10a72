namespace Campus.App.Controller.Misc;

/// <summary>
/// Which plural form a count takes in a language, by the common locale data's rules for whole
/// numbers: "one" and "other" in English; "one", "few" and "many" in Ukrainian (1 and 21 take
/// "one", 2–4 and 22–24 "few", 0, 5–20 and 25–30 "many"). Other languages take "other".
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Few = "few";
    public const string Many = "many";
    public const string Other = "other";

    public static string Category(string? language, long count)
    {
        var n = Math.Abs(count);
        switch (language)
        {
            case "en":
                return n == 1 ? One : Other;
            case "uk":
                var (last, lastTwo) = (n % 10, n % 100);
                if (last == 1 && lastTwo != 11)
                {
                    return One;
                }

                return last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? Few : Many;
            default:
                return Other;
        }
    }
}
