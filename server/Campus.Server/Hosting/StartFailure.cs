using Campus.Server.Data;

namespace Campus.Server.Hosting;

/// <summary>The one line a failed start prints: what an operator can act on (a read-only or full data folder, a
/// database that cannot be reached, a damaged key file). Anything else is a fault of ours and keeps its stack trace.</summary>
public static class StartFailure
{
    public static string? Line(Exception e, CampusSettings s)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is StartFailedException f)
            {
                return "Campus server cannot start: " + f.Message;
            }
        }

        if (StorageFailure.Kind(e) is not { } kind)
        {
            return null;
        }

        var where = s.PostgresConnectionString != null ? "the PostgreSQL database" : $"the SQLite database in the data folder {s.FullDataDir}";
        return $"Campus server cannot start: {where} failed ({kind}): {e.GetBaseException().Message.ReplaceLineEndings(" ")}";
    }
}
