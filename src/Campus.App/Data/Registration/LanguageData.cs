namespace Campus.App.Data.Registration;

/// <summary>One entry of the server's language list.</summary>
public sealed class LanguageData
{
    public int id;
    public string unique_name = "";
    public int lang_id;
    public string lang_unique_name = "";
    public string name = "";
    public string flag = "";
}
