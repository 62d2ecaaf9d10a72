/*
 * Prepares the database while the host starts and maintains it while the server runs. The host
 * awaits StartingAsync first, so an exception there stops the start; StartedAsync then launches
 * the hourly loop and returns at once. On shutdown StoppingAsync cancels _stop, which ends the
 * loop, and StopAsync waits for it to finish.
 */
using Campus.Server.Data;

namespace Campus.Server.Hosting;

/// <summary>Before the server listens: migrations, demo data, and the timetable's dated entries; then the
/// entries are topped up every hour so that the weeks around today always exist, and old rate-limit
/// windows are dropped.</summary>
internal sealed class Startup(Db db, CampusSettings s, SchoolClock clock, TimeProvider time, SigningKeyStore keys, Pipeline.RateLimits limits, ILogger<Startup> log) : IHostedLifecycleService, IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until StartedAsync runs, so stopping after a failed start has nothing to wait for.
    /// </summary>
    private Task? _loop;

    public async Task StartingAsync(CancellationToken ct)
    {
        log.Starting(db.Description, keys.Source);
        await using var c = await db.OpenDirectAsync(ct);
        if (db.IsPostgres)
        {
            // Instances starting together on one database take turns here. The lock belongs to the
            // connection, so the same one must do the work and release it.
            await Db.ExecAsync(c, null, "SELECT pg_advisory_lock(@k)", ("@k", Migrator.LockKey));
        }
        else
        {
            await Db.ExecAsync(c, null, "PRAGMA journal_mode=WAL");
        }

        try
        {
            await Migrator.MigrateAsync(db, c, log);
            // Comes after the migrations because the check below reads the database.
            if (keys.DamagedFile is { } damaged)
            {
                // Tokens signed with the lost key cannot be checked any more: a new key is safe only when there were none.
                var signed = await AccountStore.SignedByOtherKeysAsync(c, [.. keys.Previous.Select(k => k.KeyId)]);
                if (signed > 0)
                {
                    throw new StartFailedException($"The signing key file {damaged} is cut short and {signed} sign-in(s) in the database may have been signed with the key it held: restore the file from a backup, or delete it to make a new key (every student then signs in again).");
                }

                keys.ReplaceDamagedFile(log);
            }
            if (s.DemoSeed)
            {
                await Seeder.SeedDemoAsync(c, s, time.GetUtcNow(), log);
            }

            await Seeder.MaterialiseAsync(c, clock.Today);
        }
        finally
        {
            if (db.IsPostgres)
            {
                await Db.ExecAsync(c, null, "SELECT pg_advisory_unlock(@k)", ("@k", Migrator.LockKey));
            }
        }
    }

    public Task StartedAsync(CancellationToken ct)
    {
        // The start's token is not used: only _stop ends the loop.
        _loop = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(TimeSpan.FromHours(1), time);
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                // A failed round is logged and the next tick tries again. Cancellation passes the
                // filter and ends the loop.
                try
                {
                    await using var c = await db.OpenAsync(_stop.Token);
                    await Seeder.MaterialiseAsync(c, clock.Today);
                    await limits.PruneAsync();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.TopUpFailed(e);
                }
            }
        }, CancellationToken.None);
        return Task.CompletedTask;
    }

    public Task StartAsync(CancellationToken ct) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken ct) { _stop.Cancel(); return Task.CompletedTask; }
    public async Task StopAsync(CancellationToken ct)
    {
        if (_loop != null)
        {
            // Swallows two cancellations: the loop's own, which is its normal end, and that of ct,
            // when the host stops waiting.
            try { await _loop.WaitAsync(ct); } catch (OperationCanceledException) { }
        }
    }
    public Task StoppedAsync(CancellationToken ct) => Task.CompletedTask;
    public void Dispose() => _stop.Dispose();
}
