using Campus.App.Data.Registration;

namespace Campus.App.Data.Common;

/// <summary>The last language list the server gave, with the moment it was kept (UTC, round-trip format).</summary>
public sealed class KeptLanguagesData
{
    public string saved_at = "";
    public LanguageData[] list = [];
}
