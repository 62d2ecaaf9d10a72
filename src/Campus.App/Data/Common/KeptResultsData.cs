using Campus.App.Data.SProfile;

namespace Campus.App.Data.Common;

/// <summary>The last results the server gave, with the moment they were kept (UTC, round-trip format).</summary>
public sealed class KeptResultsData
{
    public string saved_at = "";
    public SResultsData record = new();
}
