namespace Campus.Server.Data;

/// <summary>Counters of fixed windows in the database: one statement adds the attempt and reads the count, so
/// attempts spread over several instances are counted together.</summary>
public sealed class RateLimitStore(Db db)
{
    /// <summary>Counts one attempt in the bucket's current window; returns the attempts counted there so far.</summary>
    public async Task<long> HitAsync(string bucket, long window)
    {
        await using var c = await db.OpenAsync();
        return await Db.ScalarLongAsync(c, null,
            "INSERT INTO rate_limits (bucket, window_start, hits) VALUES (@b, @w, 1) " +
            "ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_limits.hits + 1 RETURNING hits",
            ("@b", bucket), ("@w", window)) ?? 1;
    }

    /// <summary>Forgets windows older than the one before the current.</summary>
    public async Task<int> PruneAsync(long currentWindow)
    {
        await using var c = await db.OpenAsync();
        return await Db.ExecAsync(c, null, "DELETE FROM rate_limits WHERE window_start < @w", ("@w", currentWindow - 1));
    }
}
