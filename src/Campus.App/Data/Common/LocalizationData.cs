namespace Campus.App.Data.Common;

/// <summary>One language of the language table: its code and its texts.</summary>
public sealed class LocalizationData
{
    public string unique_name = "";
    public List<LocalizationTextData> localization_data = [];
}
