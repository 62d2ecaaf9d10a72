namespace Campus.App.Data.Common;

/// <summary>One text of a language: the key of the element that shows it, and the text.</summary>
public sealed class LocalizationTextData
{
    public string key = "";
    public string value = "";
}
