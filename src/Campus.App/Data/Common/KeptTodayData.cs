using Campus.App.Data.SSchedule;

namespace Campus.App.Data.Common;

/// <summary>The last list of today's lessons the server gave, with the moment it was kept.</summary>
public sealed class KeptTodayData
{
    public string saved_at = "";

    /// <summary>The local day the list was for: it is shown as today's only on that day.</summary>
    public string day = "";
    public SScheduleTodResDataHelper[] lessons = [];
}
