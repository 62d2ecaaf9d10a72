using Campus.App.Data.SProfile;

namespace Campus.App.Data.Common;

/// <summary>The last student record the server gave, with the moment it was kept (UTC, round-trip format).</summary>
public sealed class KeptProfileData
{
    public string saved_at = "";
    public StudentResDataHelper record = new();
}
