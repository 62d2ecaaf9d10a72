namespace Campus.App.Data.Common;

/// <summary>A picture one of the kept records points to, as it was downloaded (base64).</summary>
public sealed class KeptPictureData
{
    public string url = "";
    public string data = "";
}
